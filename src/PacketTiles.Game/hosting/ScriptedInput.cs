using System.Numerics;
using PacketTiles.Runtime;

namespace PacketTiles.Game.Hosting;

/// <summary>
/// Wraps a backend so a script can press keys, move the one finger, type and hold the clock, in the window
/// as well as headless; everything else passes through.
/// </summary>
public sealed class ScriptedInput(IBackend inner) : IBackend
{
    readonly Queue<Key> _keys = new();
    string _typed = "";
    bool _holdTime;
    double _heldAt;
    // the time spent held, taken out of the backend's clock so no frame after a hold sees it pass
    double _heldFor;

    /// <summary>While set, frames pass no time: the clock stands still and every frame lasts zero seconds.</summary>
    public bool HoldTime
    {
        get => _holdTime;
        set
        {
            if (value == _holdTime) return;
            if (value) _heldAt = RealTime;
            else _heldFor = inner.RealTime - _heldAt;
            _holdTime = value;
        }
    }

    public IBackend Inner => inner;

    /// <summary>When set, the pointer (top-left pixels) and its button come from the script instead of the mouse.</summary>
    public (Vector2 position, bool down)? Pointer { get; set; }

    public void PressKey(Key key) => _keys.Enqueue(key);
    public void Type(string text) => _typed += text;

    public void PollInput(InputFrame input)
    {
        inner.PollInput(input);
        while (_keys.TryDequeue(out var key)) input.KeysPressed.Add(key);
        input.Text.Append(_typed);
        _typed = "";
        if (Pointer is { } p) input.SetPointer(p.position, p.down);
    }

    public Vector2 ScreenSize => inner.ScreenSize;
    public double RealTime => _holdTime ? _heldAt : inner.RealTime - _heldFor;
    public float? FixedDeltaTime => _holdTime ? 0f : inner.FixedDeltaTime;
    public bool CloseRequested => inner.CloseRequested;
    public bool IsFocused => inner.IsFocused;
    public bool IsMinimized => inner.IsMinimized;
    public IAudioDevice Audio => inner.Audio;
    public IRenderer BeginDraw(Color clear) => inner.BeginDraw(clear);
    public void EndDraw() => inner.EndDraw();
    public void SkipFrame() => inner.SkipFrame();
    public bool FrameRequested => inner.FrameRequested;
    public IPartialPresent? PartialPresent => inner.PartialPresent;
    public Vector2 MeasureText(ReadOnlySpan<char> text, float fontSize) => inner.MeasureText(text, fontSize);
    public string GetClipboardText() => inner.GetClipboardText();
    public void SetClipboardText(string text) => inner.SetClipboardText(text);
    public void SaveScreenshot(string path) => inner.SaveScreenshot(path);
    public TextureHandle LoadTexture(string name, byte[] png) => inner.LoadTexture(name, png);
    public void Dispose() => inner.Dispose();
}
