/*
 * Sits between the board run and the real backend, so that the bench can count frames and keep
 * their drawing calls. Both ways of beginning a frame, whole or partial, go through one helper
 * that counts it and points the shared renderer wrapper at a list or at nothing. Capturing must
 * therefore be set before a frame begins.
 */
using System.Numerics;
using PacketTiles.Runtime;

namespace PacketTiles.Client.Bench;

/// <summary>
/// The window backend with its drawing passed through a <see cref="CapturingRenderer"/> and its presented frames
/// counted, those presented in part too; all else passes through.
/// </summary>
sealed class CapturingBackend(IBackend inner) : IBackend, IPartialPresent
{
    CapturingRenderer? _renderer;

    /// <summary>While set, every presented frame's drawing is written down as <see cref="LastFrame"/>.</summary>
    public bool Capturing { get; set; }

    /// <summary>
    /// Null until a frame begins while capturing; it outlasts the capture, so a skipped frame
    /// leaves the earlier list here.
    /// </summary>
    public List<DrawOp>? LastFrame { get; private set; }

    /// <summary>
    /// A running total, never reset: a caller reads it before and after a run and subtracts.
    /// </summary>
    public int Presented { get; private set; }

    public IRenderer BeginDraw(Color clear) => Capture(inner.BeginDraw(clear));

    /// <summary>
    /// Returns this wrapper, not the inner object, or partial frames would go uncounted; null when
    /// the inner has none, which the two members below rely on.
    /// </summary>
    public IPartialPresent? PartialPresent => inner.PartialPresent != null ? this : null;
    public bool KeepsFrame => inner.PartialPresent!.KeepsFrame;
    public IRenderer BeginDrawArea(Color clear, RectF area) => Capture(inner.PartialPresent!.BeginDrawArea(clear, area));

    IRenderer Capture(IRenderer renderer)
    {
        Presented++;
        _renderer ??= new CapturingRenderer(renderer);
        // A new list per frame, since callers hold on to earlier ones.
        if (Capturing) LastFrame = new List<DrawOp>();
        _renderer.Frame = Capturing ? LastFrame : null;
        return _renderer;
    }

    public void EndDraw() => inner.EndDraw();
    public void SkipFrame() => inner.SkipFrame();
    public bool FrameRequested => inner.FrameRequested;
    public Vector2 MeasureText(ReadOnlySpan<char> text, float fontSize) => inner.MeasureText(text, fontSize);
    public void PollInput(InputFrame input) => inner.PollInput(input);
    public Vector2 ScreenSize => inner.ScreenSize;
    public double RealTime => inner.RealTime;
    public float? FixedDeltaTime => inner.FixedDeltaTime;
    public bool CloseRequested => inner.CloseRequested;
    public bool IsFocused => inner.IsFocused;
    public bool IsMinimized => inner.IsMinimized;
    public IAudioDevice Audio => inner.Audio;
    public string GetClipboardText() => inner.GetClipboardText();
    public void SetClipboardText(string text) => inner.SetClipboardText(text);
    public void SaveScreenshot(string path) => inner.SaveScreenshot(path);
    public TextureHandle LoadTexture(string name, byte[] png) => inner.LoadTexture(name, png);
    public void Dispose() => inner.Dispose();
}
