namespace PacketTiles.Client.Bench;

/// <summary>The markdown tables of the client bench: every figure the median of the rounds with their spread, each goal beside its measure.</summary>
static class Report
{
    const double RestGoal = 1.5, PacketGoalCores = 0.3, StartGoal = 1.5;

    public static void Print(BenchSetup setup, List<WindowRound> window, List<FrameSample> bareRest, List<FrameSample> bareMoving,
        CapturedFrames frames, HeadlessResult headless, StartRounds starts, List<PixelDifference>? screens)
    {
        var rest = Count(frames.Rest);
        Console.WriteLine($"{Environment.ProcessorCount} cores, LP_NUM_THREADS={setup.RendererThreads}, window {setup.Width}x{setup.Height}, " +
                          $"frame cap {setup.TargetFps} fps, {setup.Rounds} rounds of {setup.Frames} frames a measure; median (min–max) of the rounds. " +
                          $"A still frame draws {rest.rectangles} rectangles and {rest.texts} texts (headless recorder: {headless.RestRectangles}, {headless.RestTexts}).");
        Console.WriteLine();
        Console.WriteLine("| measure | board screen | bare Raylib loop | ratio | goal |");
        Console.WriteLine("|---|---:|---:|---:|---|");
        Row("whole-process CPU at rest, cores", window.Select(w => w.Rest), bareRest, s => s.Cores, "F3",
            ratio => $"≤ {RestGoal}× bare: {Verdict(ratio <= RestGoal)}");
        Row("whole-process CPU per frame at rest, µs", window.Select(w => w.Rest), bareRest, s => s.ProcessMicroseconds, "F0");
        Row("main-thread CPU per frame at rest, µs", window.Select(w => w.Rest), bareRest, s => s.ThreadMicroseconds, "F0");
        Row("frames presented per second at rest", window.Select(w => w.Rest), bareRest, PresentedPerSecond, "F1");
        var packet = window.Select(w => w.Packet.Cores).ToList();
        Console.WriteLine($"| whole-process CPU, a red packet waiting (its icon shaking), cores | {Stats.Spread(packet, "F3")} | | | " +
                          $"≤ {PacketGoalCores} core: {Verdict(Stats.Median(packet) <= PacketGoalCores)} |");
        Console.WriteLine($"| frames presented per second, a red packet waiting | {Stats.Spread(window.Select(w => PresentedPerSecond(w.Packet)), "F1")} | | | |");
        Row("whole-process CPU, continuous moves, cores", window.Select(w => w.Moving), bareMoving, s => s.Cores, "F3");
        Row("main-thread CPU per frame, continuous moves, µs", window.Select(w => w.Moving), bareMoving, s => s.ThreadMicroseconds, "F0");
        Row("frame time p99 during moves, ms", window.Select(w => w.Moving), bareMoving, s => s.FrameMsPercentile(99), "F2");
        Console.WriteLine($"| moves in a measure | {Stats.Spread(window.Select(w => (double)w.Moves), "F0")} | | | |");
        Console.WriteLine($"| managed bytes per frame at rest (window / headless) | {Stats.Median(window.Select(w => w.Rest.BytesPerFrame)):F0} / {headless.Rest.BytesPerFrame:F0} | | | 0 |");
        Console.WriteLine($"| managed bytes per frame during moves, 60 fps (headless, {headless.Moves} moves) | {headless.Moving.BytesPerFrame:F0} | | | ≤ 1024: {Verdict(headless.Moving.BytesPerFrame <= 1024)} |");
        Console.WriteLine($"| managed bytes per move (headless) / largest frame | {headless.Moving.BytesPerFrame * headless.Moving.Frames / headless.Moves:F0} / {headless.Moving.MaxBytes} | | | |");

        Console.WriteLine();
        Console.WriteLine($"Start-up of the built executable on a prepared data folder (saved board, server database), {starts.Bare.Count} rounds " +
                          "after one of each, interleaved with a bare Raylib window presenting its first frame; ms from the process start.");
        Console.WriteLine();
        Console.WriteLine("| build | server | first frame | board with every saved tile | ratio to the bare window | server address settled | exit | goal |");
        Console.WriteLine("|---|---|---:|---:|---:|---:|---:|---|");
        Console.WriteLine($"| bare Raylib window | | {Stats.Spread(starts.Bare, "F0")} | | | | | |");
        for (var build = 0; build < starts.Builds.Count; build++)
        foreach (var embedded in new[] { true, false })
        {
            var runs = starts.Of(build, embedded).ToList();
            var ratios = runs.Select(r => r.game.BoardMs / r.bare).ToList();
            var goal = embedded ? $"≤ {StartGoal}×: {Verdict(Stats.Median(ratios) <= StartGoal)}" : "";
            var server = embedded ? Stats.Spread(runs.Select(r => r.game.ServerMs!.Value), "F0") : "offline";
            Console.WriteLine($"| {starts.Builds[build]} | {(embedded ? "embedded" : "--offline")} | {Stats.Spread(runs.Select(r => r.game.FirstFrameMs), "F0")} | " +
                              $"{Stats.Spread(runs.Select(r => r.game.BoardMs), "F0")} | {Stats.Spread(ratios, "F2")}× | {server} | " +
                              $"{Stats.Spread(runs.Select(r => r.game.ExitMs), "F0")} | {goal} |");
        }

        if (screens == null) return;
        Console.WriteLine();
        Console.WriteLine("Screenshots of the build given with --before against this one (same saved board, offline); a pixel differs when a channel moves by more than 8.");
        Console.WriteLine();
        Console.WriteLine("| screen | pixels that differ | mean difference (0–255) | largest |");
        Console.WriteLine("|---|---:|---:|---:|");
        foreach (var s in screens)
            Console.WriteLine($"| {s.Screen} | {s.Differing} of {s.Pixels} ({100.0 * s.Differing / s.Pixels:F2} %) | {s.MeanDifference:F3} | {s.MaxDifference} |");
    }

    // the ratio is taken round by round, game against the bare loop that ran beside it
    static void Row(string name, IEnumerable<FrameSample> game, List<FrameSample> bare, Func<FrameSample, double> measure, string format,
        Func<double, string>? goal = null)
    {
        var games = game.Select(measure).ToList();
        var bares = bare.Select(measure).ToList();
        var ratios = games.Zip(bares, (g, b) => g / b).ToList();
        Console.WriteLine($"| {name} | {Stats.Spread(games, format)} | {Stats.Spread(bares, format)} | {Stats.Spread(ratios, "F2")}× | {goal?.Invoke(Stats.Median(ratios)) ?? ""} |");
    }

    static double PresentedPerSecond(FrameSample sample) => sample.Presented / (sample.Frames * sample.WallMicroseconds / 1e6);

    static string Verdict(bool met) => met ? "met" : "not met";

    static (int rectangles, int texts) Count(List<DrawOp> frame) =>
        (frame.Count(op => op.IsRectangle), frame.Count(op => op.Kind == DrawKind.Text));
}
