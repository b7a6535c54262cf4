/*
 * Turns the raw rounds of the bench into markdown tables on standard output. Program prints the
 * header first, then calls one table method for each part it has run. A table method pairs figures
 * measured in the same round, hands the resulting lists to Stats for median and spread, and writes
 * its rows at once. Nothing is kept between calls, so their order sets only the order of the
 * output. Verdicts are text in the tables and do not reach the exit code.
 */
namespace PacketTiles.Client.Bench;

/// <summary>The markdown tables of the client bench: every figure the median of the rounds with their spread, each goal beside its measure.</summary>
static class Report
{
    /// <summary>
    /// Each goal is both printed in its table and compared with the measure, so changing the
    /// constant moves both. PacketGoalCores is an absolute number of cores and the other three are
    /// factors; MemoryGoalFactor scales only the bare loop's share of the memory budget.
    /// </summary>
    const double RestGoal = 1.5, PacketGoalCores = 0.3, StartGoal = 1.5, MemoryGoalFactor = 1.3;
    // against the build before: moving and a packet waiting cheaper, at rest no dearer (a tenth for the clock's 10 ms ticks)
    const double MovingGoal = 0.6, PacketGoal = 0.5, RestNotWorse = 1.1;

    /// <summary>
    /// The load is read while the line is printed, and Program prints it once more at the end, so
    /// the two readings bracket the run. Load reads /proc/loadavg, so this needs Linux's procfs.
    /// </summary>
    public static void Header(BenchSetup setup) =>
        Console.WriteLine($"{Environment.ProcessorCount} cores, LP_NUM_THREADS={setup.RendererThreads}, window {setup.Width}x{setup.Height}, " +
                          $"frame cap {setup.TargetFps} fps, {setup.Rounds} rounds of {setup.Frames} frames a measure; median (min–max) of the rounds. {Load()}");

    /// <summary>The machine's load averages now: other programs share its cores, so ratios within one run are the figures to compare.</summary>
    public static string Load() => "Load average (1, 5, 15 min): " + string.Join(", ", File.ReadAllText("/proc/loadavg").Split(' ').Take(3)) + ".";

    /// <summary>
    /// The three lists hold one entry a round in the same order, because Row pairs them by
    /// position. The headless result is a single run, so its figures are printed without a spread.
    /// Console output must be switched back on before this is called, as WindowRounds mutes it
    /// while measuring.
    /// </summary>
    public static void Window(BenchSetup setup, List<WindowRound> window, List<FrameSample> bareRest, List<FrameSample> bareMoving,
        CapturedFrames frames, HeadlessResult headless)
    {
        var rest = Count(frames.Rest);
        Console.WriteLine($"A still frame draws {rest.rectangles} rectangles and {rest.texts} texts (headless recorder: {headless.RestRectangles}, {headless.RestTexts}).");
        Console.WriteLine();
        Console.WriteLine("| measure | board screen | bare Raylib loop | ratio | goal |");
        Console.WriteLine("|---|---:|---:|---:|---|");
        // The goal is passed as a function because the median ratio it judges is known only inside
        // Row.
        Row("whole-process CPU at rest, cores", window.Select(w => w.Rest), bareRest, s => s.Cores, "F3",
            ratio => $"≤ {RestGoal}× bare: {Verdict(ratio <= RestGoal)}");
        Row("whole-process CPU per frame at rest, µs", window.Select(w => w.Rest), bareRest, s => s.ProcessMicroseconds, "F0");
        Row("main-thread CPU per frame at rest, µs", window.Select(w => w.Rest), bareRest, s => s.ThreadMicroseconds, "F0");
        Row("frames presented per second at rest", window.Select(w => w.Rest), bareRest, PresentedPerSecond, "F1");
        // No bare loop is measured for a waiting packet, so this row is written by hand with the
        // bare and ratio cells empty, and its goal is in cores: a median of 0.25 is met, 0.35 is
        // not.
        var packet = window.Select(w => w.Packet.Cores).ToList();
        Console.WriteLine($"| whole-process CPU, a red packet waiting (its icon shaking), cores | {Stats.Spread(packet, "F3")} | | | " +
                          $"≤ {PacketGoalCores} core: {Verdict(Stats.Median(packet) <= PacketGoalCores)} |");
        Console.WriteLine($"| frames presented per second, a red packet waiting | {Stats.Spread(window.Select(w => PresentedPerSecond(w.Packet)), "F1")} | | | |");
        Row("whole-process CPU, continuous moves, cores", window.Select(w => w.Moving), bareMoving, s => s.Cores, "F3");
        Row("main-thread CPU per frame, continuous moves, µs", window.Select(w => w.Moving), bareMoving, s => s.ThreadMicroseconds, "F0");
        Row("frame time p99 during moves, ms", window.Select(w => w.Moving), bareMoving, s => s.FrameMsPercentile(99), "F2");
        Console.WriteLine($"| moves in a measure | {Stats.Spread(window.Select(w => (double)w.Moves), "F0")} | | | |");
        Console.WriteLine($"| managed bytes per frame at rest (window / headless) | {Stats.Median(window.Select(w => w.Rest.BytesPerFrame)):F0} / {headless.Rest.BytesPerFrame:F0} | | | 0 |");
        // The limit of 1024 bytes stands twice in this line, in the text and in the comparison;
        // change both together.
        Console.WriteLine($"| managed bytes per frame during moves, 60 fps (headless, {headless.Moves} moves) | {headless.Moving.BytesPerFrame:F0} | | | ≤ 1024: {Verdict(headless.Moving.BytesPerFrame <= 1024)} |");
        // Bytes per frame times frames gives back the total, which is then shared among the moves:
        // 500 bytes over 600 frames with 20 moves is 15000 bytes a move.
        Console.WriteLine($"| managed bytes per move (headless) / largest frame | {headless.Moving.BytesPerFrame * headless.Moving.Frames / headless.Moves:F0} / {headless.Moving.MaxBytes} | | | |");
    }

    public static void Start(StartRounds starts)
    {
        // Scaled by 1000 because the start times it is compared with are in ms. It comes from a
        // default GameConfig, so the goal follows that default.
        var appear = new PacketTiles.Protocol.Config.GameConfig().itemAppearTime * 1000;
        Console.WriteLine();
        Console.WriteLine($"Start-up of the built executable on a prepared data folder (saved board of {SavedTiles.Tiles.Length} tiles, server database), {starts.Bare.Count} rounds " +
                          "after one of each, interleaved with a bare Raylib window presenting its first frame; ms from the process start to the frame's " +
                          "arrival at the X server (XDamage), the tiles read back from the window (XGetImage).");
        Console.WriteLine();
        Console.WriteLine("| build | server | first frame presented | ratio to the bare window | goal | every saved tile whole | after the first frame | goal |");
        Console.WriteLine("|---|---|---:|---:|---|---:|---:|---|");
        Console.WriteLine($"| bare Raylib window | | {Stats.Spread(starts.Bare, "F0")} | | | | | |");
        // Two rows a build, embedded server first. The build's index also picks its entry in each
        // round's games, so names and games must be in the same order.
        for (var build = 0; build < starts.Builds.Count; build++)
        foreach (var embedded in new[] { true, false })
        {
            var runs = starts.Of(build, embedded).ToList();
            var ratios = runs.Select(r => r.game.FirstFrameMs / r.bare).ToList();
            // Subtracted start by start before the median is taken, so the printed median can
            // differ from the difference of the two medians printed beside it.
            var after = runs.Select(r => r.game.TilesMs - r.game.FirstFrameMs).ToList();
            // the tiles are whole in the first frame presented after their tween ends, at most a frame later
            var tilesGoal = appear + 1000.0 / 60;
            // Only the embedded start is judged against the bare window; the offline row shows its
            // ratio with an empty goal. The tiles goal is judged for both: with an appear time of
            // 200 ms the limit is about 216.7 ms.
            Console.WriteLine($"| {starts.Builds[build]} | {(embedded ? "embedded" : "--offline")} | {Stats.Spread(runs.Select(r => r.game.FirstFrameMs), "F0")} | " +
                              $"{Stats.Spread(ratios, "F2")}× | {(embedded ? $"≤ {StartGoal}×: {Verdict(Stats.Median(ratios) <= StartGoal)}" : "")} | " +
                              $"{Stats.Spread(runs.Select(r => r.game.TilesMs), "F0")} | {Stats.Spread(after, "F0")} | " +
                              $"≤ {appear:F0} ms + a frame: {Verdict(Stats.Median(after) <= tilesGoal)} |");
        }
    }

    public static void Before(List<(BuildRound now, BuildRound before)> rounds)
    {
        Console.WriteLine();
        Console.WriteLine($"This build against the one given with --before, each run as a process of its own, {rounds.Count} rounds alternating which runs first; " +
                          "CPU from /proc (every thread), frames presented as the X server got them; ratio this build ÷ before, round by round.");
        Console.WriteLine();
        Console.WriteLine("| measure | this build | before | ratio | goal |");
        Console.WriteLine("|---|---:|---:|---:|---|");
        // Divides within each round, then judges the median of those ratios; without a goal the
        // last cell stays empty. A ratio below 1 means this build's figure is lower, which is
        // cheaper in the CPU rows but fewer frames in the presented rows.
        void Compare(string name, Func<BuildRound, double> measure, string format, double? goal = null)
        {
            var ratios = rounds.Select(r => measure(r.now) / measure(r.before)).ToList();
            var verdict = goal is { } g ? $"≤ {g}×: {Verdict(Stats.Median(ratios) <= g)}" : "";
            Console.WriteLine($"| {name} | {Stats.Spread(rounds.Select(r => measure(r.now)), format)} | {Stats.Spread(rounds.Select(r => measure(r.before)), format)} | " +
                              $"{Stats.Spread(ratios, "F2")}× | {verdict} |");
        }
        // With 0.30 cores now against 0.60 before, the ratio is 0.5, within the goal of 0.6.
        Compare("whole-process CPU, continuous moves, cores", r => r.Moving.Cores, "F3", MovingGoal);
        Compare("whole-process CPU, a red packet waiting, cores", r => r.Packet.Cores, "F3", PacketGoal);
        Compare("whole-process CPU at rest, cores", r => r.Rest.Cores, "F3", RestNotWorse);
        Compare("main-thread CPU per frame, continuous moves, µs", r => r.Moving.MainThreadMicrosecondsPerFrame, "F0");
        Compare("frames presented per second, continuous moves", r => r.Moving.PresentedPerSecond, "F1");
        Compare("frames presented per second, a red packet waiting", r => r.Packet.PresentedPerSecond, "F1");
        Compare("frames presented per second at rest", r => r.Rest.PresentedPerSecond, "F1");
        Compare("time between presented frames p99, continuous moves, ms", r => r.Moving.PresentedIntervalP99Ms, "F2");
    }

    public static void Screens(List<PixelDifference> screens)
    {
        Console.WriteLine();
        // The threshold of 8 is written out here, while the counting uses ScreenCompare's private
        // Visible; the two must change together.
        Console.WriteLine("Screenshots of the build given with --before against this one (same saved board, offline, in both languages); a pixel differs when a channel moves by more than 8.");
        Console.WriteLine();
        Console.WriteLine("| screen | pixels that differ | mean difference (0–255) | largest |");
        Console.WriteLine("|---|---:|---:|---:|");
        // The factor 100.0 makes the division floating-point: 50 of 20000 pixels is 0.25 %. The
        // mean is taken over the largest channel move of each pixel.
        foreach (var s in screens)
            Console.WriteLine($"| {s.Screen} | {s.Differing} of {s.Pixels} ({100.0 * s.Differing / s.Pixels:F2} %) | {s.MeanDifference:F3} | {s.MaxDifference} |");
    }

    public static void Memory(List<string> builds, List<MemoryRound> rounds)
    {
        Console.WriteLine();
        Console.WriteLine($"Resident memory (VmRSS) at rest, MiB, {rounds.Count} rounds, each program a process of its own, read after {RestMemory.RestSeconds:F0} s idle (the game: its board drawn and its start-up requests answered). " +
                          $"Budget: {MemoryGoalFactor}× the bare loop + (the standalone server − the empty host), round by round.");
        Console.WriteLine();
        Console.WriteLine("| program | resident MiB | ratio to the budget | goal |");
        Console.WriteLine("|---|---:|---:|---|");
        // Subtracting the empty host leaves what the server adds to a bare .NET process. With bare
        // 100, server 90 and host 40 the budget is 130 + 90 − 40 = 180 MiB.
        var budgets = rounds.Select(r => MemoryGoalFactor * r.Bare + r.Server - r.EmptyHost).ToList();
        for (var build = 0; build < builds.Count; build++)
        foreach (var embedded in new[] { true, false })
        {
            // One figure a round, in the order of the budgets, so that the Zip below sets each
            // game against its own round's budget: 171 MiB against 180 is 0.95.
            var games = rounds.Select(r => embedded ? r.Games[build].embedded : r.Games[build].offline).ToList();
            var ratios = games.Zip(budgets, (g, b) => g / b).ToList();
            // The budget includes the server's share, so only the game with its embedded server is
            // judged by it; the offline ratio is shown for information.
            var goal = embedded ? $"≤ budget: {Verdict(Stats.Median(ratios) <= 1)}" : "";
            Console.WriteLine($"| game, {builds[build]}, {(embedded ? "embedded server" : "--offline")} | {Stats.Spread(games, "F0")} | {Stats.Spread(ratios, "F2")}× | {goal} |");
        }
        Console.WriteLine($"| bare Raylib loop | {Stats.Spread(rounds.Select(r => r.Bare), "F0")} | | |");
        Console.WriteLine($"| standalone server | {Stats.Spread(rounds.Select(r => r.Server), "F0")} | | |");
        Console.WriteLine($"| empty .NET host | {Stats.Spread(rounds.Select(r => r.EmptyHost), "F0")} | | |");
        Console.WriteLine($"| budget | {Stats.Spread(budgets, "F0")} | | |");
    }

    // the ratio is taken round by round, game against the bare loop that ran beside it
    static void Row(string name, IEnumerable<FrameSample> game, List<FrameSample> bare, Func<FrameSample, double> measure, string format,
        Func<double, string>? goal = null)
    {
        // The median of the ratios is not the ratio of the medians: games 10, 12, 20 against bare
        // 10, 4, 5 give ratios 1, 3, 4 and a median of 3, while 12 / 5 would be 2.4.
        var games = game.Select(measure).ToList();
        var bares = bare.Select(measure).ToList();
        var ratios = games.Zip(bares, (g, b) => g / b).ToList();
        Console.WriteLine($"| {name} | {Stats.Spread(games, format)} | {Stats.Spread(bares, format)} | {Stats.Spread(ratios, "F2")}× | {goal?.Invoke(Stats.Median(ratios)) ?? ""} |");
    }

    /// <summary>
    /// WallMicroseconds is the time of one frame, so times Frames and over 1e6 it gives the seconds
    /// measured: 600 frames of 16667 µs last about 10 s, and 590 presented make 59 a second.
    /// </summary>
    static double PresentedPerSecond(FrameSample sample) => sample.Presented / (sample.Frames * sample.WallMicroseconds / 1e6);

    static string Verdict(bool met) => met ? "met" : "not met";

    /// <summary>
    /// Operations that are neither rectangles nor texts are left out of both counts.
    /// </summary>
    static (int rectangles, int texts) Count(List<DrawOp> frame) =>
        (frame.Count(op => op.IsRectangle), frame.Count(op => op.Kind == DrawKind.Text));
}
