using System.Diagnostics;

namespace PacketTiles.Desktop.Tests;

/// <summary>
/// The display the window tests draw on: the one in DISPLAY, or a private Xvfb started for the run
/// when there is none (a headless machine with Xvfb installed).
/// </summary>
public sealed class VirtualDisplay : IDisposable
{
    readonly Process? _xvfb;

    public VirtualDisplay()
    {
        var current = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(current))
        {
            Name = current;
            return;
        }
        var number = 90 + Environment.ProcessId % 500;
        _xvfb = Process.Start(new ProcessStartInfo("Xvfb", $":{number} -screen 0 1280x1024x24 -nolisten tcp")
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
        }) ?? throw new InvalidOperationException("The window tests need a display: install Xvfb or set DISPLAY.");
        Name = $":{number}";
        var socket = $"/tmp/.X11-unix/X{number}";
        for (var i = 0; i < 100 && !File.Exists(socket); i++) Thread.Sleep(50);
    }

    public string Name { get; }

    public void Dispose()
    {
        if (_xvfb is { HasExited: false }) _xvfb.Kill();
        _xvfb?.Dispose();
    }
}
