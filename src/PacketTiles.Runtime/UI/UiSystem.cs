using System.Numerics;

namespace PacketTiles.Runtime;

/// <summary>
/// Fits canvases to the window, draws their elements in hierarchy order (children over parents,
/// canvases by sorting order) and routes the pointer to the topmost interactive element drawn there.
/// While a panel that captures input is shown, <see cref="IsCapturedAbove(GameObject)"/> tells what lies below it; that one
/// question keeps clicks, the focused element's keys and every component's reads of Input from it.
/// </summary>
public sealed class UiSystem
{
    readonly List<Canvas> _canvases = new();
    readonly List<(IPointerTarget target, RectF rect, float rotation)> _hitList = new();
    readonly List<(IPointerTarget target, RectF rect, float rotation)> _drawing = new();
    readonly DrawContext _context = new();
    IPointerTarget? _hovered;
    IPointerTarget? _pressed;
    ScreenPanel? _drawnCapture;
    ScreenPanel? _capture;

    public Color ClearColor { get; set; } = Color.black;
    public IFocusTarget? Focused { get; private set; }

    public void Focus(IFocusTarget? target)
    {
        if (Focused == target) return;
        Focused?.OnBlur();
        Focused = target;
        target?.OnFocus();
    }

    internal void Layout(World world)
    {
        _canvases.Clear();
        // indexed: enumerating the read-only list boxes its enumerator, twice a frame
        var objects = world.Objects;
        for (var i = 0; i < objects.Count; i++)
            if (objects[i].transform.parent == null && objects[i].activeInHierarchy && objects[i].GetComponent<Canvas>() is { } canvas)
                _canvases.Add(canvas);
        _canvases.Sort(static (a, b) => a.sortingOrder.CompareTo(b.sortingOrder));
        var screen = world.Backend.ScreenSize;
        foreach (var canvas in _canvases) canvas.Fit(screen);
    }

    internal void Draw(World world, IRenderer renderer)
    {
        _context.Renderer = renderer;
        _context.ScreenHeight = world.Backend.ScreenSize.Y;
        _drawing.Clear();
        _drawnCapture = null;
        foreach (var canvas in _canvases) DrawTree(canvas.gameObject, 1f, true, true);
        // hit tests and the capture use what the player saw last
        _hitList.Clear();
        _hitList.AddRange(_drawing);
        _capture = _drawnCapture;
    }

    /// <summary>
    /// Whether a panel that captures input is shown over <paramref name="asker"/>: the asker is not inside the top
    /// capturing panel, and lies on its canvas or a lower one (an object on no canvas always lies below) or inside a
    /// panel that yields to every capture.
    /// </summary>
    internal bool IsCapturedAbove(GameObject asker)
    {
        if (TopCapture() is not { } capture) return false;
        var yields = false;
        for (var t = asker.transform; t != null; t = t.parent)
        {
            if (t == capture.transform) return false;
            yields |= t.gameObject.GetComponent<ScreenPanel>() is { yieldsToCaptures: true };
        }
        return yields || CanvasIndexOf(asker) <= CanvasIndexOf(capture.gameObject);
    }

    // an element that is no component lies on no canvas
    bool IsCapturedAbove(object element) => element is Component c ? IsCapturedAbove(c.gameObject) : TopCapture() != null;

    // closed since it was drawn counts as gone
    ScreenPanel? TopCapture() => _capture is { isActiveAndEnabled: true, capturesInput: true } c ? c : null;

    int CanvasIndexOf(GameObject obj)
    {
        var root = obj.transform;
        while (root.parent != null) root = root.parent;
        for (var i = 0; i < _canvases.Count; i++)
            if (_canvases[i].transform == root) return i;
        return -1;
    }

    // a group that is not interactable still blocks clicks: its elements just do not take them
    void DrawTree(GameObject obj, float alpha, bool raycasts, bool interactable)
    {
        if (!obj.activeSelf || !obj.IsAlive) return;
        if (obj.GetComponent<CanvasGroup>() is { } group)
        {
            alpha *= group.alpha;
            raycasts &= group.blocksRaycasts;
            interactable &= group.interactable;
        }
        _context.Alpha = alpha;
        if (obj.GetComponent<ScreenPanel>() is { enabled: true, capturesInput: true } panel) _drawnCapture = panel;
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!c.enabled || c.DestroyPending) continue;
            if (c is Graphic graphic)
            {
                graphic.DrawWith(_context);
                if (raycasts && graphic.raycastTarget) AddHit(obj, graphic, interactable);
            }
        }
        var children = obj.transform.children;
        for (var i = 0; i < children.Count; i++) DrawTree(children[i].gameObject, alpha, raycasts, interactable);
    }

    // a graphic that is a raycast target blocks what lies under it; its object's pointer target (if any) takes the click
    void AddHit(GameObject obj, Graphic graphic, bool interactable)
    {
        var (rect, rotation) = ScreenPlacement.Of(obj.transform, _context.ScreenHeight);
        var target = interactable ? graphic as IPointerTarget ?? FindTarget(obj) : null;
        _drawing.Add((target ?? Blocker.Instance, rect, rotation));
    }

    static IPointerTarget? FindTarget(GameObject obj)
    {
        // indexed, as in DrawTree: this runs for every drawn raycast target
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is IPointerTarget t && components[i].enabled) return t;
        return null;
    }

    // Esc closes the top capturing panel and goes no further
    internal void HandleKeys(InputState input)
    {
        if (Focused is Component { isActiveAndEnabled: false }) Focus(null);
        var capture = TopCapture();
        HandleFormKeys(input, Focused is { } focused && !IsCapturedAbove(focused) ? focused : null, capture);
        if (Focused is { } current && !IsCapturedAbove(current)) current.OnKeys(input);
        if (capture != null && input.GetKeyDown(Key.Escape))
        {
            input.ConsumeKey(Key.Escape);
            capture.onEscape?.Invoke();
        }
    }

    // Tab and Shift-Tab walk the text fields of the focused element's panel, or of the top capturing panel while nothing
    // that reads keys has the focus; Enter there submits the panel if it says how (a focused button keeps its own Enter)
    void HandleFormKeys(InputState input, IFocusTarget? focused, ScreenPanel? capture)
    {
        var owner = (focused as Component)?.gameObject;
        var scope = owner != null ? FieldOrder.ScopeOf(owner) : capture?.transform;
        if (scope == null) return;
        var backwards = input.IsHeld(Key.LeftShift) || input.IsHeld(Key.RightShift);
        if (input.GetKeyDown(Key.Tab) && FieldOrder.Next(scope, focused as InputField, backwards) is { } next)
        {
            input.ConsumeKey(Key.Tab);
            Focus(next);
        }
        var panel = owner != null ? FieldOrder.PanelOf(owner) : capture;
        if (focused is null or InputField && panel?.onSubmit is { } submit && input.GetKeyDown(Key.Enter))
        {
            input.ConsumeKey(Key.Enter);
            submit();
        }
    }

    internal void HandlePointer(InputState input)
    {
        // the backend's top-left point, as the hit list is: flipping back with the last frame's height would miss after a resize
        var screenPoint = input.PointerScreenPoint;
        var top = TopmostAt(screenPoint);
        if (top != _hovered)
        {
            _hovered?.OnPointerExit();
            _hovered = top;
            top?.OnPointerEnter();
        }
        if (input.touchCount == 0) return;
        var phase = input.GetTouch(0).phase;
        switch (phase)
        {
            case TouchPhase.Began:
                _pressed = top;
                if (top is not IFocusTarget) Focus(null);
                top?.OnPointerDown();
                break;
            case TouchPhase.Ended:
            case TouchPhase.Canceled:
                var pressed = _pressed;
                _pressed = null;
                pressed?.OnPointerUp();
                if (pressed != null && pressed == top && phase == TouchPhase.Ended) pressed.OnPointerClick();
                break;
        }
    }

    /// <summary>The interactive element the pointer would click at a top-left screen point, or null.</summary>
    public IPointerTarget? TopmostAt(Vector2 screenPoint)
    {
        for (var i = _hitList.Count - 1; i >= 0; i--)
        {
            var (target, rect, rotation) = _hitList[i];
            if (target is Component { IsAlive: false } || !Contains(rect, rotation, screenPoint)) continue;
            return target == Blocker.Instance || !target.IsInteractable || IsCapturedAbove(target) ? null : target;
        }
        return null;
    }

    static bool Contains(RectF rect, float rotation, Vector2 p)
    {
        if (rotation == 0f) return rect.Contains(p);
        var centre = rect.center;
        var (sin, cos) = MathF.SinCos(-rotation * (MathF.PI / 180f));
        var d = p - centre;
        var local = new Vector2(d.X * cos - d.Y * sin, d.X * sin + d.Y * cos) + centre;
        return rect.Contains(local);
    }

    // stands for a plain graphic that takes no clicks but hides what is under it
    sealed class Blocker : IPointerTarget
    {
        public static readonly Blocker Instance = new();
        public bool IsInteractable => false;
        public void OnPointerEnter() { }
        public void OnPointerExit() { }
        public void OnPointerDown() { }
        public void OnPointerUp() { }
        public void OnPointerClick() { }
    }
}
