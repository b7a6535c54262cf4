using PacketTiles.Runtime;
using PacketTiles.Runtime.Raylib;

namespace PacketTiles.Client.Bench;

/// <summary>One round of the board in the window at the frame cap: at rest, with a packet waiting, and moving.</summary>
sealed record WindowRound(FrameSample Rest, FrameSample Packet, FrameSample Moving, int Moves);

/// <summary>The board's frames, written down in the window to be replayed by the bare loop: one at rest, and a run of moves.</summary>
sealed record CapturedFrames(List<DrawOp> Rest, List<List<DrawOp>> Moving);

/// <summary>The headless run on the 60 fps virtual clock: allocation per frame and per move, and the recorder's counts.</summary>
sealed record HeadlessResult(FrameSample Rest, FrameSample Moving, int Moves, int RestRectangles, int RestTexts);

static class BoardRuns
{
    const int MeasuredMoves = 60;

    public static (WindowRound round, CapturedFrames? frames) Window(BenchSetup setup, string dataDir, bool capture)
    {
        var window = new RaylibBackend(new RaylibBackendOptions
        {
            Width = setup.Width,
            Height = setup.Height,
            LatinFontPath = setup.LatinFont,
            ChineseFontPath = setup.ChineseFont,
            TargetFps = setup.TargetFps,
        });
        window.OpenWindow();
        var backend = new CapturingBackend(window);
        using var run = new BoardRun(backend, dataDir, setup.Seed);
        // the first moves compile what a move runs
        run.Moving(setup.Frames / 2);
        run.Settle();
        var rest = Counted(backend, () => run.Rest(setup.Frames));
        var packet = Counted(backend, () => run.PacketWaiting(setup.Frames));
        var moves = run.Moves;
        var moving = Counted(backend, () => run.Moving(setup.Frames));
        var round = new WindowRound(rest, packet, moving, run.Moves - moves);
        if (!capture) return (round, null);

        var restFrame = Captured(backend, () =>
        {
            run.Settle();
            run.Rest(1);
        });
        var moveFrames = new List<List<DrawOp>>();
        for (var i = 0; i < setup.Frames; i++) moveFrames.Add(Captured(backend, () => run.Moving(1)));
        return (round, new CapturedFrames(restFrame, moveFrames));
    }

    public static HeadlessResult Headless(BenchSetup setup, string dataDir)
    {
        var backend = new HeadlessBackend(setup.Width, setup.Height);
        using var run = new BoardRun(backend, dataDir, setup.Seed);
        run.MovingFor(MeasuredMoves);
        run.Settle();
        var rest = run.Rest(setup.Frames);
        var (rectangles, texts) = (backend.Renderer.Rectangles, backend.Renderer.Texts.Count);
        var moves = run.Moves;
        var moving = run.MovingFor(MeasuredMoves);
        return new HeadlessResult(rest, moving, run.Moves - moves, rectangles, texts);
    }

    static FrameSample Counted(CapturingBackend backend, Func<FrameSample> frames)
    {
        var presented = backend.Presented;
        var sample = frames();
        sample.Presented = backend.Presented - presented;
        return sample;
    }

    // the last frame presented while capturing: a frame that showed nothing new leaves the one on the screen
    static List<DrawOp> Captured(CapturingBackend backend, Action frame)
    {
        backend.Capturing = true;
        frame();
        backend.Capturing = false;
        return backend.LastFrame!;
    }
}
