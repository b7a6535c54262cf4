/*
 * Passes the arguments and DesktopRunner.Run to CommandLine, whose result becomes the exit code.
 */
using PacketTiles.Desktop;

return CommandLine.Run(args, DesktopRunner.Run);
