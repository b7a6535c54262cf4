namespace PacketTiles.Client.Bench;

/// <summary>The markdown table of the client bench, with each goal beside its measure.</summary>
static class Report
{
    public static void Print(WindowResult window, HeadlessResult headless, FrameSample bareRest, FrameSample bareMoving,
        List<(double firstFrameMs, double exitMs)> starts)
    {
        var restDraws = Count(window.RestFrame);
        var moveDraws = (window.MoveFrames.Average(f => Count(f).rectangles), window.MoveFrames.Average(f => Count(f).texts));
        var firstFrame = Median(starts.Select(s => s.firstFrameMs));
        var exit = Median(starts.Select(s => s.exitMs));

        Console.WriteLine($"{Environment.ProcessorCount} cores, window 540x960, frame cap off; draws per frame at rest: {restDraws.rectangles} rectangles, " +
                          $"{restDraws.texts} texts (headless recorder: {headless.RestRectangles}, {headless.RestTexts}); during moves: " +
                          $"{moveDraws.Item1:F1} rectangles, {moveDraws.Item2:F1} texts on average");
        Console.WriteLine();
        Console.WriteLine("| measure | board screen | bare Raylib loop | ratio | goal |");
        Console.WriteLine("|---|---:|---:|---:|---|");
        Row("main-thread CPU per frame, at rest", window.Rest, bareRest);
        Row($"main-thread CPU per frame, continuous moves ({window.Moves} moves in {window.Moving.Frames} frames)", window.Moving, bareMoving);
        Console.WriteLine($"| managed bytes per frame at rest (window / headless) | {window.Rest.BytesPerFrame:F0} / {headless.Rest.BytesPerFrame:F0} | | | 0 |");
        Console.WriteLine($"| managed bytes per frame during moves, 60 fps (headless, {headless.Moves} moves) | {headless.Moving.BytesPerFrame:F0} | | | ≤ 1024 |");
        Console.WriteLine($"| managed bytes per frame during moves, frame cap off (window) | {window.Moving.BytesPerFrame:F0} | | | |");
        Console.WriteLine($"| managed bytes per move (headless) / largest frame | {headless.Moving.BytesPerFrame * headless.Moving.Frames / headless.Moves:F0} / {headless.Moving.MaxBytes} | | | |");
        Console.WriteLine($"| process start to first drawn frame, median of {starts.Count} | {firstFrame:F0} ms | | | ≤ 300 ms |");
        Console.WriteLine($"| process start to exit after that frame, median | {exit:F0} ms | | | |");

        static void Row(string name, FrameSample game, FrameSample bare) =>
            Console.WriteLine($"| {name} | {game.CpuMicroseconds:F0} µs | {bare.CpuMicroseconds:F0} µs | {game.CpuMicroseconds / bare.CpuMicroseconds:F2}× | ≤ 1.5× |");
    }

    static (int rectangles, int texts) Count(List<DrawOp> frame) =>
        (frame.Count(op => op.IsRectangle), frame.Count(op => op.Kind == DrawKind.Text));

    static double Median(IEnumerable<double> values)
    {
        var sorted = values.Order().ToList();
        return sorted.Count % 2 == 1 ? sorted[sorted.Count / 2] : (sorted[sorted.Count / 2 - 1] + sorted[sorted.Count / 2]) / 2;
    }
}
