using System.Numerics;

namespace PacketTiles.Runtime;

/// <summary>
/// Puts a frame on the screen only when it differs from the one there, or when something forces one: a new
/// window size, a change of focus or of the minimised state, the backend asking (a queued screenshot), and
/// about once a second, so a screen spoilt from outside comes right. A still game then costs the renderer
/// nothing. A frame forced by the window or the refresh is drawn whole, as is every frame on a backend whose swap
/// leaves the back buffer undefined; one that keeps its frame (<see cref="IPartialPresent"/>) draws and presents
/// only what changed, in a frame the backend asked for too.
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
    double _wholeShownAt;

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
        var whole = MustPresentWhole(now);
        var same = _drawing.SameAs(_shown);
        if (!whole && same && !backend.FrameRequested)
        {
            backend.SkipFrame();
            return;
        }
        IRenderer renderer;
        RectF area = default;
        // a frame the backend asks for (a screenshot) is the kept one, with what changed drawn on it
        if (!whole && backend.PartialPresent is { KeepsFrame: true } partial && (same || _drawing.ChangedArea(_shown, out area)))
            renderer = partial.BeginDrawArea(_drawing.ClearColor, area);
        else
        {
            renderer = backend.BeginDraw(_drawing.ClearColor);
            _wholeShownAt = now;
        }
        _drawing.DrawTo(renderer);
        backend.EndDraw();
        (_shown, _drawing) = (_drawing, _shown);
        _anyShown = true;
        _shownSize = backend.ScreenSize;
        _shownFocused = backend.IsFocused;
        _shownMinimized = backend.IsMinimized;
    }

    bool MustPresentWhole(double now) =>
        !_anyShown || now - _wholeShownAt >= RefreshSeconds
        || backend.ScreenSize != _shownSize || backend.IsFocused != _shownFocused || backend.IsMinimized != _shownMinimized;
}
