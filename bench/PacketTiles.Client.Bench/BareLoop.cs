using System.Numerics;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace PacketTiles.Client.Bench;

/// <summary>
/// Raylib alone drawing the frames the board screen drew, call for call, every frame: the same rectangles
/// (Raylib's own rounded ones), pies and texts (with the game's Latin face), and nothing else; the window opens
/// as the game's does, without multisampling, at the same frame cap.
/// </summary>
static unsafe class BareLoop
{
    const int FontEmSize = 64;
    public const ConfigFlags WindowFlags = ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow | ConfigFlags.VSyncHint;

    public static FrameSample Run(IReadOnlyList<List<DrawOp>> frames, BenchSetup setup)
    {
        var (count, fontPath) = (setup.Frames, setup.LatinFont);
        Rl.SetConfigFlags(WindowFlags);
        Rl.InitWindow(setup.Width, setup.Height, "bare Raylib loop");
        if (setup.TargetFps > 0) Rl.SetTargetFPS(setup.TargetFps);
        var texts = frames.SelectMany(f => f).Where(op => op.Kind == DrawKind.Text).Select(op => op.Text!).Distinct()
            .ToDictionary(t => t, t => t.EnumerateRunes().Select(r => r.Value).ToArray());
        var codepoints = texts.Values.SelectMany(c => c).Concat(Enumerable.Range(32, 95)).Distinct().ToArray();
        var font = Rl.LoadFontEx(fontPath, FontEmSize, codepoints, codepoints.Length);
        var replay = frames.Select(f => f.Select(op => (op, op.Text is { } t ? texts[t] : null)).ToArray()).ToArray();

        var index = 0;
        void Frame()
        {
            Rl.BeginDrawing();
            Rl.ClearBackground(Color.Black);
            foreach (var (op, text) in replay[index++ % replay.Length]) Draw(op, text, font);
            Rl.EndDrawing();
        }

        Action frame = Frame;
        for (var i = 0; i < Math.Min(count, 60); i++) frame();
        var sample = new FrameSample();
        for (var i = 0; i < count; i++) sample.Measure(frame);
        sample.Presented = count;
        Rl.UnloadFont(font);
        Rl.CloseWindow();
        return sample;
    }

    static void Draw(DrawOp op, int[]? text, Font font)
    {
        var r = op.Rect;
        var color = ToRaylib(op.Color);
        switch (op.Kind)
        {
            case DrawKind.Rect when op.Corner > 0 && Math.Min(r.width, r.height) > 0:
                Rl.DrawRectangleRounded(new Rectangle(r.x, r.y, r.width, r.height), MathF.Min(1, op.Corner / (Math.Min(r.width, r.height) / 2)), 0, color);
                break;
            case DrawKind.Rect or DrawKind.Texture:
                Rl.DrawRectanglePro(new Rectangle(r.center.X, r.center.Y, r.width, r.height), new Vector2(r.width / 2, r.height / 2), op.Rotation, color);
                break;
            case DrawKind.Pie:
                Rl.DrawCircleSector(r.center, r.width / 2, op.Rotation - 90, op.Rotation - 90 + op.Sweep, 0, color);
                break;
            case DrawKind.Text:
                fixed (int* codepoints = text) Rl.DrawTextCodepoints(font, codepoints, text!.Length, new Vector2(r.x, r.y), op.FontSize, 0, color);
                break;
            case DrawKind.PushClip:
                Rl.BeginScissorMode((int)r.x, (int)r.y, (int)r.width, (int)r.height);
                break;
            case DrawKind.PopClip:
                Rl.EndScissorMode();
                break;
        }
    }

    /// <summary>
    /// A program that only opens the window as the game does and presents one cleared frame, then says so on its
    /// output: the start-up figure the game's first board frame is set against. <paramref name="rest"/> keeps it
    /// presenting cleared frames at the frame cap until it is ended: the resident memory the game's is set against.
    /// </summary>
    public static void FirstFrame(int width, int height, bool rest)
    {
        Rl.SetTraceLogLevel(TraceLogLevel.Warning);
        Rl.SetConfigFlags(WindowFlags);
        Rl.InitWindow(width, height, "bare Raylib window");
        Rl.SetTargetFPS(60);
        var frames = 0;
        do
        {
            Rl.BeginDrawing();
            Rl.ClearBackground(Color.RayWhite);
            Rl.EndDrawing();
            if (frames++ > 0) continue;
            Console.WriteLine(StartupRun.BareFirstFrameLine);
            Console.Out.Flush();
        } while (rest);
        Rl.CloseWindow();
    }

    static Color ToRaylib(PacketTiles.Runtime.Color c) =>
        new((byte)(c.r * 255), (byte)(c.g * 255), (byte)(c.b * 255), (byte)(c.a * 255));
}
