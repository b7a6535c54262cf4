using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;

namespace PacketTiles.Client.Bench;

/// <summary>One phase of a game process, read from outside it: its CPU time, the main thread's, the wall time, its frames and the frames its window presented.</summary>
sealed record Phase(double Cores, double MainThreadMicrosecondsPerFrame, double PresentedPerSecond, double PresentedIntervalP99Ms);

/// <summary>One build's round: the board at rest and moving (offline), and with a red packet waiting (its embedded server granted it).</summary>
sealed record BuildRound(Phase Rest, Phase Moving, Phase Packet);

/// <summary>
/// Runs a built executable with a script whose dump lines mark where its phases begin and end, and reads the
/// process's CPU time (all threads, the renderer's included) and its main thread's from /proc at each mark, while
/// a <see cref="FrameMonitor"/> counts the frames the window presented: the same measure for any build, this one
/// or one from before a change.
/// </summary>
static partial class ProcessPhases
{
    const int Frames = 300;
    static readonly string[] Keys = ["Left", "Down", "Right", "Down"];

    static string NoSplash => "pref int enableSplash 1\npref string splashID\n";

    public static BuildRound Round(string executable, string scratch, BenchSetup setup)
    {
        var moves = string.Concat(Enumerable.Range(0, Frames).Select(i => $"key {Keys[i % Keys.Length]}\n"));
        string[] seed = ["--seed", setup.Seed.ToString(CultureInfo.InvariantCulture)];
        var board = Run(executable, scratch, [.. seed, "--offline"], setup,
            NoSplash + "pref string blockIndexAndNumber 0,2|5,4|10,8|15,16\npref int score 30\nstart\nwait 2\n" +
            $"dump\nframes {Frames}\ndump\n{moves}dump\nquit\n");
        // the whole road's start: a merge to 32 asks the embedded server for a packet, which it grants; Escape closes
        // the panel that offers it, and the waiting icon shakes on the board
        var packet = Run(executable, scratch, seed, setup,
            NoSplash + "pref string blockIndexAndNumber 0,16|1,16|4,16|5,16\npref int score 64\nstart\nsettle\nwait 1\n" +
            $"key Left\nwait 1\nsettle\nwait 1\nkey Escape\nwait 2\ndump\nframes {Frames}\ndump\nquit\n");
        return new BuildRound(board[0], board[1], packet[0]);
    }

    // the phases between consecutive marks
    static List<Phase> Run(string executable, string scratch, string[] options, BenchSetup setup, string script)
    {
        var dataDir = Path.Combine(scratch, "phases-" + Guid.NewGuid().ToString("N"));
        var scriptPath = dataDir + ".txt";
        File.WriteAllText(scriptPath, script);
        var clock = Stopwatch.StartNew();
        using var monitor = new FrameMonitor(clock);
        var start = new ProcessStartInfo(executable) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var arg in (string[])[.. options, "--data-dir", dataDir, "--script", scriptPath, "--window", $"{setup.Width}x{setup.Height}"])
            start.ArgumentList.Add(arg);
        using var process = Process.Start(start) ?? throw new InvalidOperationException($"cannot start {executable}");
        monitor.Pid = process.Id;
        var errors = process.StandardError.ReadToEndAsync();
        var marks = new List<(double ms, long process, long main)>();
        for (var line = process.StandardOutput.ReadLine(); line != null; line = process.StandardOutput.ReadLine())
            if (line.StartsWith("{\"state\"", StringComparison.Ordinal))
                marks.Add((clock.Elapsed.TotalMilliseconds, CpuTicks($"/proc/{process.Id}/stat"), CpuTicks($"/proc/{process.Id}/task/{process.Id}/stat")));
        process.WaitForExit();
        if (process.ExitCode != 0 || marks.Count < 2) throw new InvalidOperationException($"{executable} exited with {process.ExitCode} after {marks.Count} marks: {errors.Result}");
        var tick = 1.0 / SysConf(ClockTicks);
        return marks.Zip(marks.Skip(1), (from, to) =>
        {
            var seconds = (to.ms - from.ms) / 1000;
            var intervals = monitor.IntervalsBetween(from.ms, to.ms);
            return new Phase((to.process - from.process) * tick / seconds, (to.main - from.main) * tick * 1e6 / Frames,
                monitor.CountBetween(from.ms, to.ms) / seconds, intervals.Count == 0 ? double.NaN : Stats.Percentile(intervals, 99));
        }).ToList();
    }

    // utime and stime, the 14th and 15th fields; the command before them is in brackets and may hold spaces
    static long CpuTicks(string statPath)
    {
        var stat = File.ReadAllText(statPath);
        var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
        return long.Parse(fields[11], CultureInfo.InvariantCulture) + long.Parse(fields[12], CultureInfo.InvariantCulture);
    }

    const int ClockTicks = 2;

    [LibraryImport("libc", EntryPoint = "sysconf")]
    private static partial long SysConf(int name);
}
