using System.Diagnostics;
using PacketTiles.Runtime;

namespace PacketTiles.Client.Bench;

/// <summary>
/// One start of the game, read from the screen: when its first frame was presented, and when the first frame
/// was presented in which every saved tile is drawn whole.
/// </summary>
sealed record StartTimes(double FirstFrameMs, double TilesMs);

/// <summary>
/// Starts a built executable as a player's shell does, on a prepared data folder (saved board, the embedded
/// server's database made), while a <see cref="FrameMonitor"/> timestamps the frames its window presents and reads
/// back the first second of them. The saved tiles are complete in the first frame whose pixels of every tile (its
/// edge and face) equal those of the last frame read (the board at rest). The splash ad is switched off for these starts: it
/// would cover the board while the tiles grow in.
/// </summary>
static class StartupRun
{
    public const string BareFirstFrameLine = "bare window: first frame presented";
    // past the once-a-second refresh, a whole frame of the board at rest
    const double GrabMs = 1500;
    // a channel that moves by more than this is a difference a player could see
    const int Visible = 8;

    static string NoSplash => "pref int enableSplash 1\npref string splashID\n";

    /// <summary>A data folder with the saved board and the embedded server's database, as after a player's first game.</summary>
    public static void Prepare(string executable, string dataDir, BenchSetup setup)
    {
        var script = WriteScript(dataDir + ".prepare.txt", SavedTiles.Prefs + "\nstart\nsettle\nquit\n");
        var (code, errors) = RunToEnd(executable, ["--data-dir", dataDir, "--script", script, "--window", $"{setup.Width}x{setup.Height}"], null);
        if (code != 0) throw new InvalidOperationException($"preparing {dataDir} failed ({code}): {errors}");
    }

    public static StartTimes Game(string executable, string dataDir, bool offline, IReadOnlyList<RectF> tiles, BenchSetup setup)
    {
        var script = WriteScript(dataDir + ".start.txt", NoSplash + "start\nwait 1.5\nquit\n");
        string[] args = ["--data-dir", dataDir, "--script", script, "--window", $"{setup.Width}x{setup.Height}"];
        var clock = Stopwatch.StartNew();
        using var monitor = new FrameMonitor(clock) { GrabMs = GrabMs };
        var (code, errors) = RunToEnd(executable, offline ? [.. args, "--offline"] : args, monitor);
        var frames = monitor.Frames;
        if (code != 0 || frames.Count == 0) throw new InvalidOperationException($"{executable} exited with {code} after {frames.Count} frames: {errors}");
        var grabbed = frames.Where(f => f.Pixels != null).ToList();
        var rest = grabbed[^1].Pixels!;
        var complete = grabbed.First(f => Matches(f.Pixels!, rest, tiles));
        // the last frame read is the board at rest only if the tiles were whole before it
        if (complete == grabbed[^1] && grabbed.Count > 1)
            throw new InvalidOperationException($"{executable}: the tiles were still changing {GrabMs} ms after the first frame");
        return new StartTimes(frames[0].Ms, complete.Ms);
    }

    /// <summary>The bare window's first frame: this bench's own executable, run to open a window and present one frame.</summary>
    public static double BareWindow(BenchSetup setup)
    {
        var clock = Stopwatch.StartNew();
        using var monitor = new FrameMonitor(clock);
        RunToEnd(Environment.ProcessPath!, ["--bare-window", setup.Width.ToString(), setup.Height.ToString()], monitor);
        var frames = monitor.Frames;
        if (frames.Count == 0) throw new InvalidOperationException("the bare window presented no frame");
        return frames[0].Ms;
    }

    // a tile is whole when its edge, soft pixels and all, and its face stand as at rest; its digits are left out,
    // since glyphs drawn after the atlas grew (for a text elsewhere) differ from the same glyphs before by a few levels
    static bool Matches(WindowPixels frame, WindowPixels rest, IReadOnlyList<RectF> tiles)
    {
        foreach (var tile in tiles)
        {
            int left = (int)MathF.Floor(tile.x) - 1, top = (int)MathF.Floor(tile.y) - 1;
            int right = (int)MathF.Ceiling(tile.xMax) + 1, bottom = (int)MathF.Ceiling(tile.yMax) + 1;
            var face = rest.Argb[(top + FaceInset) * rest.Width + left + FaceInset] & 0xFFFFFF;
            for (var y = top; y < bottom; y++)
            for (var x = left; x < right; x++)
            {
                var (a, b) = (frame.Argb[y * frame.Width + x] & 0xFFFFFF, rest.Argb[y * rest.Width + x] & 0xFFFFFF);
                var edge = x < left + FaceInset || x >= right - FaceInset || y < top + FaceInset || y >= bottom - FaceInset;
                if ((edge || b == face) && !Near(a, b)) return false;
            }
        }
        return true;
    }

    const int FaceInset = 5;

    static bool Near(uint a, uint b)
    {
        for (var shift = 0; shift < 24; shift += 8)
            if (Math.Abs((int)((a >> shift) & 0xFF) - (int)((b >> shift) & 0xFF)) > Visible) return false;
        return true;
    }

    static string WriteScript(string path, string text)
    {
        File.WriteAllText(path, text);
        return path;
    }

    // the monitor learns the process's id at once, before its window can open
    static (int code, string errors) RunToEnd(string executable, string[] args, FrameMonitor? monitor)
    {
        var start = new ProcessStartInfo(executable) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var arg in args) start.ArgumentList.Add(arg);
        using var process = Process.Start(start) ?? throw new InvalidOperationException($"cannot start {executable}");
        if (monitor != null) monitor.Pid = process.Id;
        var errors = process.StandardError.ReadToEndAsync();
        process.StandardOutput.ReadToEnd();
        if (!process.WaitForExit(60_000))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"{executable} did not exit within 60 s");
        }
        return (process.ExitCode, errors.Result);
    }
}
