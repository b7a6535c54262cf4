using PacketTiles.Desktop;
using PacketTiles.Runtime.Raylib;

MallocArenas.KeepToOne();
// the window's libraries load while the options are read (a headless run never uses them)
NativePreload.Start();
return CommandLine.Run(args, DesktopRunner.Run);
