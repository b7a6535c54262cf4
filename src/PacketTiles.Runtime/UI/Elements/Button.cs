namespace PacketTiles.Runtime;

/// <summary>
/// Calls its click listeners when the player presses and releases on it, or presses Enter or Space while it
/// holds the focus (it takes the focus when clicked or selected). Its graphic is tinted for hover, press and disabled.
/// </summary>
public sealed class Button : Component, IPointerTarget, IFocusTarget
{
    TintedGraphic? _tinted;
    bool _hovered;
    bool _pressed;

    public UiEvent onClick { get; } = new();
    public bool interactable { get; set; } = true;
    public ColorBlock colors { get; set; } = ColorBlock.defaultColorBlock;

    /// <summary>The graphic tinted for the button's state; the Image on the button's object unless set.</summary>
    public Graphic? targetGraphic
    {
        get => field ??= GetComponent<Image>();
        set
        {
            if (_tinted != null) _tinted.Tint = Color.white;
            field = value;
            _tinted = null;
        }
    }

    public bool IsInteractable => interactable && isActiveAndEnabled;

    /// <summary>Clicks the button as a player would: nothing happens while it cannot be used.</summary>
    public void Click()
    {
        if (IsInteractable) onClick.Invoke();
    }

    /// <summary>Gives the button the focus, so Enter or Space clicks it.</summary>
    public void Select() => World.Current.Ui.Focus(this);

    protected override void Update() => ApplyTint();

    void ApplyTint()
    {
        if (targetGraphic is not TintedGraphic graphic) return;
        if (_tinted != null && _tinted != graphic) _tinted.Tint = Color.white;
        _tinted = graphic;
        graphic.Tint = !IsInteractable ? colors.disabledColor
            : _pressed ? colors.pressedColor
            : _hovered ? colors.highlightedColor
            : colors.normalColor;
    }

    protected override void OnDestroy()
    {
        if (_tinted != null) _tinted.Tint = Color.white;
    }

    void IPointerTarget.OnPointerEnter() { _hovered = true; ApplyTint(); }
    void IPointerTarget.OnPointerExit() { _hovered = false; ApplyTint(); }
    void IPointerTarget.OnPointerDown() { _pressed = true; ApplyTint(); }
    void IPointerTarget.OnPointerUp() { _pressed = false; ApplyTint(); }

    void IPointerTarget.OnPointerClick()
    {
        if (!IsInteractable) return;
        Select();
        Click();
    }

    void IFocusTarget.OnFocus() { }
    void IFocusTarget.OnBlur() { }

    void IFocusTarget.OnKeys(InputState input)
    {
        if (input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.Space)) Click();
    }
}
