using PacketTiles.Desktop;

return CommandLine.Build(DesktopRunner.Run).Parse(args).Invoke();
