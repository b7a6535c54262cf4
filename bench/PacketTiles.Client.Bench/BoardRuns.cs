using PacketTiles.Runtime;
using PacketTiles.Runtime.Raylib;

namespace PacketTiles.Client.Bench;

/// <summary>The window run: frames at rest and of back-to-back moves, measured, then the last frame at rest and more moving frames written down.</summary>
sealed record WindowResult(FrameSample Rest, FrameSample Moving, int Moves, List<DrawOp> RestFrame, List<List<DrawOp>> MoveFrames);

/// <summary>The headless run on the 60 fps virtual clock: allocation per frame and per move, and the recorder's counts.</summary>
sealed record HeadlessResult(FrameSample Rest, FrameSample Moving, int Moves, int RestRectangles, int RestTexts);

static class BoardRuns
{
    const int MeasuredMoves = 60;

    public static WindowResult Window(int width, int height, int seed, int frames, string latinFont, string dataDir)
    {
        var backend = new CapturingBackend(new RaylibBackend(new RaylibBackendOptions
        {
            Width = width,
            Height = height,
            LatinFontPath = latinFont,
            ChineseFontPath = Path.Combine(Path.GetDirectoryName(latinFont)!, "DroidSansFallbackFull.ttf"),
            TargetFps = 0,
        }));
        using var run = new BoardRun(backend, dataDir, seed);
        // the first moves compile what a move runs
        run.Moving(frames);
        var rest = run.Rest(frames);
        var moves = run.Moves;
        var moving = run.Moving(frames);
        moves = run.Moves - moves;

        var restFrame = Captured(backend, () => run.Rest(1));
        var moveFrames = new List<List<DrawOp>>();
        for (var i = 0; i < frames; i++) moveFrames.Add(Captured(backend, () => run.Moving(1)));
        return new WindowResult(rest, moving, moves, restFrame, moveFrames);
    }

    public static HeadlessResult Headless(int width, int height, int seed, int frames, string dataDir)
    {
        var backend = new HeadlessBackend(width, height);
        using var run = new BoardRun(backend, dataDir, seed);
        run.MovingFor(MeasuredMoves);
        var rest = run.Rest(frames);
        var (rectangles, texts) = (backend.Renderer.Rectangles, backend.Renderer.Texts.Count);
        var moves = run.Moves;
        var moving = run.MovingFor(MeasuredMoves);
        return new HeadlessResult(rest, moving, run.Moves - moves, rectangles, texts);
    }

    static List<DrawOp> Captured(CapturingBackend backend, Action frame)
    {
        backend.Capturing = true;
        frame();
        backend.Capturing = false;
        return backend.LastFrame!;
    }
}
