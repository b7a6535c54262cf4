using System.Numerics;

namespace PacketTiles.Runtime;

/// <summary>
/// Puts a frame on the screen only when it differs from the one there, or when something forces one: a new
/// window size, a change of focus or of the minimised state, the backend asking (a queued screenshot), and
/// about once a second, so a screen spoilt from outside comes right. A still game then costs the renderer
/// nothing. A presented frame is drawn whole, since a swap leaves the back buffer undefined.
/// </summary>
internal sealed class FramePresenter(IBackend backend)
{
    const double RefreshSeconds = 1;

    DrawList _drawing = new(backend);
    DrawList _shown = new(backend);
    bool _anyShown;
    Vector2 _shownSize;
    bool _shownFocused;
    bool _shownMinimized;
    double _shownAt;

    /// <summary>Starts writing down this frame's drawing.</summary>
    public DrawList Begin(Color clear)
    {
        _drawing.Reset(clear);
        return _drawing;
    }

    /// <summary>Presents the frame written down since <see cref="Begin"/>, or tells the backend that nothing changed.</summary>
    public void End()
    {
        var now = backend.RealTime;
        if (!MustPresent(now))
        {
            backend.SkipFrame();
            return;
        }
        var renderer = backend.BeginDraw(_drawing.ClearColor);
        _drawing.DrawTo(renderer);
        backend.EndDraw();
        (_shown, _drawing) = (_drawing, _shown);
        _anyShown = true;
        _shownSize = backend.ScreenSize;
        _shownFocused = backend.IsFocused;
        _shownMinimized = backend.IsMinimized;
        _shownAt = now;
    }

    bool MustPresent(double now) =>
        !_anyShown || backend.FrameRequested || now - _shownAt >= RefreshSeconds
        || backend.ScreenSize != _shownSize || backend.IsFocused != _shownFocused || backend.IsMinimized != _shownMinimized
        || !_drawing.SameAs(_shown);
}
