using System.Numerics;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace PacketTiles.Runtime.Raylib;

/// <summary>A native window through Raylib: drawing, text, input, audio, clipboard and screenshots.</summary>
public sealed class RaylibBackend : IBackend, IPartialPresent
{
    // glyphs are rendered this large (in framebuffer pixels per em) so that text stays crisp when scaled
    private const float AtlasEmSize = 64;
    private const float MaxAtlasEmSize = 128;

    private readonly RaylibBackendOptions _options;
    private readonly Task<(FontFace latin, FontFace chinese, GlyphSheet sheet)> _firstGlyphs;
    private readonly RaylibAudioDevice _audio;
    private readonly List<WindowTexture> _textures = new();
    private readonly List<WindowTexture> _toUpload = new();
    private readonly ScreenshotQueue _screenshots = new();
    private readonly double _frameSeconds;
    private FontAtlas? _font;
    private RaylibRenderer? _renderer;
    private InputReader? _input;
    private SubBufferPresent? _subBuffer;
    private (int width, int height) _keptSize;
    private int _keptAtlasBuilds;
    private RectF? _area;
    private double _frameEndedAt;

    /// <summary>
    /// Readies the window's parts that need no window, on workers: the first glyph atlas and the audio device.
    /// The window itself opens with <see cref="OpenWindow"/>; until then textures and sounds may be loaded, from
    /// any thread, and the screen is the size asked for.
    /// </summary>
    public RaylibBackend(RaylibBackendOptions options)
    {
        if (!CanOpenWindow(out var reason)) throw new InvalidOperationException(reason);
        _options = options;
        // before the audio device opens, which reports at the info level too
        Rl.SetTraceLogLevel(TraceLogLevel.Warning);
        RaylibLog.Install();
        // rendered at the size a window of scale 1 wants (a HiDPI one renders again)
        _firstGlyphs = Task.Run(() =>
        {
            var latin = new FontFace(options.LatinFontPath);
            var chinese = new FontFace(options.ChineseFontPath);
            return (latin, chinese, FontAtlas.Render(latin, chinese, AtlasEmSize, options.InitialCharacters));
        });
        _audio = new RaylibAudioDevice();
        _frameSeconds = options.TargetFps > 0 ? 1.0 / options.TargetFps : 0;
    }

    /// <summary>Opens the window, on the thread that then runs every frame.</summary>
    public void OpenWindow()
    {
        // no multisampling: shapes draw their own soft edges (see SoftShapes), and still frames are not presented again
        Rl.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow | ConfigFlags.VSyncHint);
        Rl.InitWindow(_options.Width, _options.Height, _options.Title);
        // Esc belongs to the game (it closes panels), not to Raylib
        Rl.SetExitKey(KeyboardKey.Null);
        Rl.SetWindowMinSize(_options.Width / 4, _options.Height / 4);
        if (_options.TargetFps > 0) Rl.SetTargetFPS(_options.TargetFps);

        var (latin, chinese, sheet) = _firstGlyphs.Result;
        var emSize = MathF.Min(MaxAtlasEmSize, AtlasEmSize * MathF.Max(1, Rl.GetWindowScaleDPI().X));
        _font = new FontAtlas(latin, chinese, emSize, _options.InitialCharacters, sheet);
        _renderer = new RaylibRenderer(_font);
        _input = new InputReader();
        _subBuffer = SubBufferPresent.ForCurrentWindow();
    }

    private FontAtlas Font => _font ?? throw new InvalidOperationException("the window is not open yet");

    /// <summary>
    /// Whether a window can open here. Raylib's InitWindow ends the process when there is no display,
    /// so callers ask first and report <paramref name="reason"/> instead.
    /// </summary>
    public static bool CanOpenWindow(out string reason) => DisplayProbe.CanOpenWindow(out reason);

    public Vector2 ScreenSize => _font == null ? new(_options.Width, _options.Height) : new(Rl.GetScreenWidth(), Rl.GetScreenHeight());
    public double RealTime => Rl.GetTime();
    public float? FixedDeltaTime => null;
    public bool CloseRequested => Rl.WindowShouldClose();
    public bool IsFocused => Rl.IsWindowFocused();
    public bool IsMinimized => Rl.IsWindowMinimized();
    public IAudioDevice Audio => _audio;

    public void PollInput(InputFrame input) => _input!.Read(input);

    public bool FrameRequested => _screenshots.Pending;

    public Vector2 MeasureText(ReadOnlySpan<char> text, float fontSize) => Font.Measure(text, fontSize);

    /// <summary>Where the back buffer is never swapped (see <see cref="SubBufferPresent"/>).</summary>
    public IPartialPresent? PartialPresent => _subBuffer != null ? this : null;

    /// <summary>
    /// The window kept its size since the last frame, so the back buffer still holds it, and every text on it was
    /// drawn from the glyph atlas as it is now.
    /// </summary>
    public bool KeepsFrame => _subBuffer != null && _keptSize == RenderSize && _keptAtlasBuilds == Font.Builds && !Font.Stale;

    private static (int width, int height) RenderSize => (Rl.GetRenderWidth(), Rl.GetRenderHeight());

    public IRenderer BeginDraw(Color clear) => Begin(clear, null);

    public IRenderer BeginDrawArea(Color clear, RectF area) => Begin(clear, WholePixels(area));

    private IRenderer Begin(Color clear, RectF? area)
    {
        Font.BeginFrame();
        UploadTextures();
        _renderer!.Pixel = 1 / MathF.Max(1, Rl.GetWindowScaleDPI().X);
        Rl.BeginDrawing();
        _area = area;
        // the clear, too, stays inside the area
        _renderer.BeginFrame(area);
        Rl.ClearBackground(clear.ToRaylib());
        return _renderer;
    }

    public void EndDraw()
    {
        _renderer!.EndFrame();
        // the back buffer holds the frame only until it is swapped
        _screenshots.WriteFromScreen();
        if (_subBuffer == null) Rl.EndDrawing();
        else
        {
            Rlgl.DrawRenderBatchActive();
            PresentArea();
            _keptSize = RenderSize;
            if (_area == null) _keptAtlasBuilds = Font.Builds;
            FrameWait.For(_frameEndedAt + _frameSeconds - Rl.GetTime());
            Rl.PollInputEvents();
        }
        _frameEndedAt = Rl.GetTime();
    }

    // the area in framebuffer pixels as Raylib's scissor scales it, a pixel wider each way, inside the framebuffer
    private void PresentArea()
    {
        var (width, height) = RenderSize;
        var scale = Rl.GetWindowScaleDPI();
        var area = _area ?? new RectF(0, 0, Rl.GetScreenWidth(), Rl.GetScreenHeight());
        if (area.width <= 0 || area.height <= 0) return;
        var left = Math.Max(0, (int)(area.x * scale.X) - 1);
        var top = Math.Max(0, (int)(area.y * scale.Y) - 1);
        var right = Math.Min(width, (int)(area.xMax * scale.X) + 1);
        var bottom = Math.Min(height, (int)(area.yMax * scale.Y) + 1);
        _subBuffer!.Present(left, top, right - left, bottom - top, height);
    }

    // whole logical pixels on the screen, as the scissor takes them
    private static RectF WholePixels(RectF area)
    {
        var left = MathF.Max(0, MathF.Floor(area.x));
        var top = MathF.Max(0, MathF.Floor(area.y));
        var right = MathF.Min(Rl.GetScreenWidth(), MathF.Ceiling(area.xMax));
        var bottom = MathF.Min(Rl.GetScreenHeight(), MathF.Ceiling(area.yMax));
        return new RectF(left, top, MathF.Max(0, right - left), MathF.Max(0, bottom - top));
    }

    /// <summary>
    /// Presents nothing: waits out the rest of the frame, as EndDrawing would, then reads the window's events.
    /// Event waiting would do the first with less, but would stall the game's timers and network replies.
    /// </summary>
    public void SkipFrame()
    {
        FrameWait.For(_frameEndedAt + _frameSeconds - Rl.GetTime());
        Rl.PollInputEvents();
        _frameEndedAt = Rl.GetTime();
    }

    public string GetClipboardText() => Rl.GetClipboardText_() ?? "";

    public void SetClipboardText(string text) => Rl.SetClipboardText(text);

    /// <summary>Writes the frame being drawn, or the next one when called between frames.</summary>
    public void SaveScreenshot(string path) => _screenshots.Enqueue(path);

    public TextureHandle LoadTexture(string name, byte[] png)
    {
        var image = Rl.LoadImageFromMemory(".png", png);
        if (!Rl.IsImageValid(image))
        {
            Log.Warning($"image could not be read as PNG: {name}");
            return new TextureHandle(name, 0, 0, null);
        }
        // sprites are mostly drawn smaller than their pixels, where mipmaps avoid shimmering
        var texture = WindowTexture.Decode(image);
        lock (_toUpload) _toUpload.Add(texture);
        return new TextureHandle(name, image.Width, image.Height, texture);
    }

    private void UploadTextures()
    {
        lock (_toUpload)
        {
            foreach (var texture in _toUpload) texture.Upload();
            _textures.AddRange(_toUpload);
            _toUpload.Clear();
        }
    }

    public void Dispose()
    {
        // a request made after the last frame still gets what the screen shows
        if (_font != null) _screenshots.WriteFromScreen();
        _input?.Dispose();
        _audio.Dispose();
        _font?.Dispose();
        // a window that never opened leaves the first glyphs to their worker's result
        if (_font == null && _firstGlyphs.IsCompletedSuccessfully)
        {
            var (latin, chinese, sheet) = _firstGlyphs.Result;
            Rl.UnloadImage(sheet.Image);
            latin.Dispose();
            chinese.Dispose();
        }
        lock (_toUpload) _textures.AddRange(_toUpload);
        foreach (var texture in _textures) texture.Unload();
        if (_font != null) Rl.CloseWindow();
    }
}
