using System.Diagnostics;
using System.Text;
using System.Text.Json;

namespace PacketTiles.Client.Bench;

/// <summary>One start of a program: when its first frame was presented, when that frame drew the board with every saved tile, when the run's server was settled, and when it exited.</summary>
sealed record StartTimes(double FirstFrameMs, double BoardMs, double? ServerMs, double ExitMs);

/// <summary>
/// Starts a built executable as a player's shell does, on a prepared data folder (saved board, the embedded
/// server's database made), with a script that dumps the game's state after every frame: a dump line is printed
/// once its frame has been presented, so its arrival bounds the time that frame reached the screen.
/// </summary>
static class StartupRun
{
    public const string BareFirstFrameLine = "bare window: first frame presented";
    const int DumpedFrames = 120;

    static readonly (int index, int number)[] SavedTiles =
        [(0, 2), (1, 4), (2, 8), (3, 16), (4, 32), (5, 64), (6, 128), (7, 256), (8, 512), (9, 1024), (10, 2048), (11, 4096), (12, 2), (13, 4)];

    public static string SavedBoardPref => "pref string blockIndexAndNumber " + string.Join('|', SavedTiles.Select(t => $"{t.index},{t.number}"));

    /// <summary>A data folder with the saved board and the embedded server's database, as after a player's first game.</summary>
    public static void Prepare(string executable, string dataDir, BenchSetup setup)
    {
        var script = WriteScript(dataDir + ".prepare.txt", SavedBoardPref + "\npref int score 8000\nstart\nsettle\nquit\n");
        var (code, _, errors) = RunToEnd(executable, ["--data-dir", dataDir, "--script", script, "--window", $"{setup.Width}x{setup.Height}"], _ => { });
        if (code != 0) throw new InvalidOperationException($"preparing {dataDir} failed ({code}): {errors}");
    }

    public static StartTimes Game(string executable, string dataDir, bool offline, BenchSetup setup)
    {
        var frames = new StringBuilder("start\n");
        for (var i = 0; i < DumpedFrames; i++) frames.Append("dump\nframes 1\n");
        var script = WriteScript(dataDir + ".start.txt", frames + "quit\n");
        string[] args = ["--data-dir", dataDir, "--script", script, "--window", $"{setup.Width}x{setup.Height}"];
        double first = -1, board = -1;
        double? server = offline ? null : -1;
        var clock = Stopwatch.StartNew();
        var (code, exit, errors) = RunToEnd(executable, offline ? [.. args, "--offline"] : args, line =>
        {
            if (!line.StartsWith("{\"state\"", StringComparison.Ordinal)) return;
            var at = clock.Elapsed.TotalMilliseconds;
            using var dump = JsonDocument.Parse(line);
            if (first < 0) first = at;
            if (board < 0 && ShowsSavedTiles(dump.RootElement)) board = at;
            if (server < 0 && dump.RootElement.GetProperty("server").ValueKind == JsonValueKind.String) server = at;
        }, clock);
        if (code != 0 || board < 0 || server < 0)
            throw new InvalidOperationException($"{executable} exited with {code} before the board with its tiles ({(server < 0 ? "no server" : "")}): {errors}");
        return new StartTimes(first, board, server, exit);
    }

    /// <summary>The bare window's first frame: this bench's own executable, run to open a window and present one frame.</summary>
    public static double BareWindow(BenchSetup setup)
    {
        double first = -1;
        var clock = Stopwatch.StartNew();
        RunToEnd(Environment.ProcessPath!, ["--bare-window", setup.Width.ToString(), setup.Height.ToString()], line =>
        {
            if (first < 0 && line == BareFirstFrameLine) first = clock.Elapsed.TotalMilliseconds;
        }, clock);
        if (first < 0) throw new InvalidOperationException("the bare window presented no frame");
        return first;
    }

    static bool ShowsSavedTiles(JsonElement dump)
    {
        var tiles = dump.GetProperty("tiles").EnumerateArray().Select(t => (t.GetProperty("index").GetInt32(), t.GetProperty("number").GetInt32())).ToHashSet();
        return SavedTiles.All(tiles.Contains);
    }

    static string WriteScript(string path, string text)
    {
        File.WriteAllText(path, text);
        return path;
    }

    static (int code, double exitMs, string errors) RunToEnd(string executable, string[] args, Action<string> onLine, Stopwatch? clock = null)
    {
        var start = new ProcessStartInfo(executable) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var arg in args) start.ArgumentList.Add(arg);
        clock ??= Stopwatch.StartNew();
        using var process = Process.Start(start) ?? throw new InvalidOperationException($"cannot start {executable}");
        var errors = process.StandardError.ReadToEndAsync();
        for (var line = process.StandardOutput.ReadLine(); line != null; line = process.StandardOutput.ReadLine()) onLine(line);
        if (!process.WaitForExit(60_000))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"{executable} did not exit within 60 s");
        }
        return (process.ExitCode, clock.Elapsed.TotalMilliseconds, errors.Result);
    }
}
