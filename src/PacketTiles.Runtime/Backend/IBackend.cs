using System.Numerics;

namespace PacketTiles.Runtime;

/// <summary>
/// What the runtime needs from a platform: a window (or none), time, input, drawing, audio and the clipboard.
/// Coordinates at this boundary are logical window pixels with the origin at the top left, y down,
/// as window systems use them; the runtime converts to its bottom-left world space.
/// </summary>
public interface IBackend : IDisposable
{
    /// <summary>Logical window size in pixels (not the HiDPI framebuffer).</summary>
    Vector2 ScreenSize { get; }

    /// <summary>Seconds since the backend started; virtual in the headless backend.</summary>
    double RealTime { get; }

    /// <summary>Set when frames advance by a fixed step (headless: 1/60 s); null to measure real time.</summary>
    float? FixedDeltaTime { get; }

    /// <summary>The user asked to close the window.</summary>
    bool CloseRequested { get; }

    bool IsFocused { get; }
    bool IsMinimized { get; }

    /// <summary>Reads this frame's platform events into <paramref name="input"/> (cleared by the caller).</summary>
    void PollInput(InputFrame input);

    /// <summary>Starts presenting a frame: the whole screen is drawn anew between this and <see cref="EndDraw"/>.</summary>
    IRenderer BeginDraw(Color clear);
    void EndDraw();

    /// <summary>
    /// This frame shows nothing new, so nothing is presented: the backend still takes in the platform's events
    /// and keeps the frame pace, as <see cref="EndDraw"/> would.
    /// </summary>
    void SkipFrame();

    /// <summary>The backend needs the next frame presented even if nothing changed (a queued screenshot).</summary>
    bool FrameRequested { get; }

    /// <summary>Set when the screen keeps the frame presented last, so a frame can be presented in part; a wrapper passes it on.</summary>
    IPartialPresent? PartialPresent => null;

    /// <summary>Size in pixels of one line of text, as the renderer will draw it; the font size is the em size in pixels.</summary>
    Vector2 MeasureText(ReadOnlySpan<char> text, float fontSize);

    IAudioDevice Audio { get; }

    string GetClipboardText();
    void SetClipboardText(string text);

    /// <summary>Writes the next drawn frame (or the last one, when no frame follows) as a PNG file.</summary>
    void SaveScreenshot(string path);

    /// <summary>Loads a texture from PNG bytes; the handle is opaque to the runtime.</summary>
    TextureHandle LoadTexture(string name, byte[] png);
}

/// <summary>A texture loaded by the backend, with its pixel size.</summary>
public sealed record TextureHandle(string Name, int Width, int Height, object? Native);
