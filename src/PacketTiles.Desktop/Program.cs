/*
 * Runs the command line; its result is the exit code.
 */
using PacketTiles.Desktop;

// Comes first: arenas that already exist would outlast the limit.
MallocArenas.KeepToOne();
DesktopRunner.StartEarly();
return CommandLine.Run(args, DesktopRunner.Run);
