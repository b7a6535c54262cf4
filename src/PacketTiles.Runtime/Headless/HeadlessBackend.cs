using System.Numerics;

namespace PacketTiles.Runtime;

/// <summary>
/// A backend with no window: a virtual clock advanced by 1/60 s per frame, scripted keys and pointer,
/// and drawing and audio recorded, so whole flows run in tests in milliseconds. <see cref="Renderer"/>
/// holds the last frame presented: what the screen would show.
/// </summary>
public sealed class HeadlessBackend : IBackend
{
    public const float FrameSeconds = 1f / 60f;

    readonly Queue<Key> _keys = new();
    readonly List<PointerReading> _pointerEvents = new();
    readonly System.Text.StringBuilder _typed = new();
    double _realTime;
    bool _started;
    string _clipboard = "";

    public HeadlessBackend(int width = 540, int height = 960) => ScreenSize = new Vector2(width, height);

    public Vector2 ScreenSize { get; set; }
    public double RealTime => _realTime;
    public float? FixedDeltaTime => FrameLength;

    /// <summary>How long the next frames are (1/60 s unless changed): one long frame passes days of game time at once.</summary>
    public float FrameLength { get; set; } = FrameSeconds;
    public bool CloseRequested { get; set; }
    public bool IsFocused { get; set; } = true;
    public bool IsMinimized { get; set; }

    /// <summary>Pointer position in top-left pixels, and whether it is pressed; kept until changed.</summary>
    public Vector2 PointerPosition { get; set; }
    public bool PointerDown { get; set; }

    /// <summary>
    /// A pointer event for the next frame, after any given before it in the same frame: several of them make
    /// what a quick tap or flick does between two frames. The pointer then stays where the last one left it.
    /// </summary>
    public void AddPointerEvent(Vector2 position, bool down) => _pointerEvents.Add(new PointerReading(position, down));

    public RecordingRenderer Renderer { get; } = new();
    public RecordingAudio Audio { get; } = new();
    IAudioDevice IBackend.Audio => Audio;

    /// <summary>Presses a key in the next frame.</summary>
    public void PressKey(Key key) => _keys.Enqueue(key);

    /// <summary>Types text in the next frame.</summary>
    public void Type(string text) => _typed.Append(text);

    public void PollInput(InputFrame input)
    {
        // the clock starts at zero on the first frame and advances one frame length per later frame
        if (_started) _realTime += FrameLength;
        _started = true;
        while (_keys.TryDequeue(out var key)) input.KeysPressed.Add(key);
        input.Text.Append(_typed);
        _typed.Clear();
        if (_pointerEvents.Count > 0)
        {
            (PointerPosition, PointerDown) = (_pointerEvents[^1].Position, _pointerEvents[^1].Down);
            input.Pointer.AddRange(_pointerEvents);
            _pointerEvents.Clear();
        }
        else input.Pointer.Add(new PointerReading(PointerPosition, PointerDown));
    }

    /// <summary>Frames put on the (imaginary) screen; a frame that showed nothing new is not one of them.</summary>
    public int FramesPresented { get; private set; }

    public IRenderer BeginDraw(Color clear)
    {
        Renderer.BeginFrame();
        return Renderer;
    }

    public void EndDraw()
    {
        FramesPresented++;
        FrameRequested = false;
    }

    public void SkipFrame() { }

    public bool FrameRequested { get; private set; }

    /// <summary>Asks for the next frame to be presented whatever it shows, as the window does for a queued screenshot.</summary>
    public void RequestFrame() => FrameRequested = true;

    public Vector2 MeasureText(ReadOnlySpan<char> text, float fontSize) => Renderer.MeasureText(text, fontSize);

    public string GetClipboardText() => _clipboard;
    public void SetClipboardText(string text) => _clipboard = text;

    public void SaveScreenshot(string path) =>
        throw new NotSupportedException("Screenshots need the window; the headless backend draws nothing.");

    public TextureHandle LoadTexture(string name, byte[] png) => new(name, PngSize.Width(png), PngSize.Height(png), null);

    public void Dispose() { }
}
