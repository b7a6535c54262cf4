using System.Diagnostics;

namespace PacketTiles.Client.Bench;

/// <summary>
/// Starts the real executable (the Release build beside the bench) on a fresh data folder with a script that
/// starts the game, dumps its state after the first frame is drawn and quits; times the dump line and the exit.
/// </summary>
static class StartupRun
{
    static readonly string Executable = Path.Combine(AppContext.BaseDirectory, OperatingSystem.IsWindows() ? "PacketTiles.exe" : "PacketTiles");

    public static (double firstFrameMs, double exitMs) Once(string folder, int width, int height)
    {
        Directory.CreateDirectory(folder);
        var dataDir = Path.Combine(folder, "data");
        var script = Path.Combine(folder, "first-frame.txt");
        File.WriteAllText(script, "start\ndump\nquit\n");
        var start = new ProcessStartInfo(Executable) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var arg in new[] { "--data-dir", dataDir, "--script", script, "--offline", "--window", $"{width}x{height}" }) start.ArgumentList.Add(arg);

        var clock = Stopwatch.StartNew();
        using var process = Process.Start(start) ?? throw new InvalidOperationException($"cannot start {Executable}");
        double firstFrame = -1;
        process.OutputDataReceived += (_, line) =>
        {
            if (firstFrame < 0 && line.Data is { } text && text.StartsWith('{')) firstFrame = clock.Elapsed.TotalMilliseconds;
        };
        process.BeginOutputReadLine();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(60_000))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException("the game did not exit within 60 s");
        }
        var exit = clock.Elapsed.TotalMilliseconds;
        process.WaitForExit();
        if (process.ExitCode != 0 || firstFrame < 0)
            throw new InvalidOperationException($"the game exited with {process.ExitCode} before its first frame: {errors.Result}");
        return (firstFrame, exit);
    }
}
