namespace PacketTiles.Runtime;

/// <summary>
/// A single-line text entry. A click gives it the focus; then typed text, editing keys with repeat,
/// selection with Shift, Ctrl+A/C/X/V, and Enter (which ends editing, unless the field's panel submits on Enter)
/// apply to it; Tab and Shift-Tab move to the next and previous field of its panel. What it shows goes to
/// <see cref="textComponent"/>, which draws the caret and selection and scrolls to keep the caret in view.
/// </summary>
public sealed class InputField : Component, IPointerTarget, IFocusTarget, ITextEditView
{
    readonly EditBuffer _buffer = new();
    double _blinkStart;
    bool _placedByPointer;

    public UiEvent<string> onValueChanged { get; } = new();

    /// <summary>Raised with the text when editing ends: Enter, or the focus moving elsewhere.</summary>
    public UiEvent<string> onEndEdit { get; } = new();

    public bool interactable { get; set; } = true;

    /// <summary>The field can be focused, selected and copied from, but not changed by the player.</summary>
    public bool readOnly { get; set; }

    /// <summary>The most characters as the player counts them (a surrogate pair is one); 0 for no limit.</summary>
    public int characterLimit { get; set; }

    public ContentType contentType { get; set; } = ContentType.Standard;
    public Color caretColor { get; set; } = new(0.2f, 0.2f, 0.2f);
    public Color selectionColor { get; set; } = new(0.66f, 0.81f, 1f, 0.75f);

    /// <summary>Caret width in canvas units.</summary>
    public float caretWidth { get; set; } = 3f;

    /// <summary>Caret blinks per second.</summary>
    public float caretBlinkRate { get; set; } = 0.85f;

    /// <summary>
    /// The text. Setting it from code keeps to the content type and the limit, and raises
    /// <see cref="onValueChanged"/> when it changes.
    /// </summary>
    public string text
    {
        get => _buffer.Text;
        set
        {
            var before = _buffer.Text;
            _buffer.Clear();
            _buffer.Insert(value ?? "", contentType, characterLimit);
            if (_buffer.Text != before) Changed();
        }
    }

    /// <summary>The Text that shows the field's content; it is switched to one plain line that lets clicks through.</summary>
    public Text? textComponent
    {
        get;
        set
        {
            field?.EditView = null;
            field = value;
            if (value == null) return;
            value.supportRichText = false;
            // the field takes the clicks on its text, so the text must not catch them
            value.raycastTarget = false;
            value.EditView = this;
            Show();
        }
    }

    /// <summary>Shown while the text is empty; like the text, it lets clicks through to the field.</summary>
    public Graphic? placeholder
    {
        get;
        set
        {
            field = value;
            field?.raycastTarget = false;
            Show();
        }
    }

    /// <summary>Shown exactly while the field has the focus, so the player sees where typing goes (an outline drawn under the field).</summary>
    public Graphic? focusOutline
    {
        get;
        set
        {
            field = value;
            ShowFocus(isFocused);
        }
    }

    public bool isFocused => gameObject.world.Ui.Focused == this;

    public int caretPosition
    {
        get => _buffer.Caret;
        set => _buffer.MoveTo(value, false);
    }

    public int selectionAnchorPosition => _buffer.Anchor;

    public bool IsInteractable => interactable && isActiveAndEnabled;

    /// <summary>Gives the field the focus, as a click does.</summary>
    public void ActivateInputField() => gameObject.world.Ui.Focus(this);

    public void DeactivateInputField()
    {
        if (isFocused) gameObject.world.Ui.Focus(null);
    }

    void Changed()
    {
        Show();
        onValueChanged.Invoke(_buffer.Text);
    }

    void Show()
    {
        textComponent?.text = contentType == ContentType.Password ? new string('*', TextChars.Count(_buffer.Text)) : _buffer.Text;
        placeholder?.enabled = _buffer.Text.Length == 0;
    }

    void RestartBlink() => _blinkStart = gameObject.world.Clock.unscaledTimeAsDouble;

    void IPointerTarget.OnPointerEnter() { }
    void IPointerTarget.OnPointerExit() { }
    void IPointerTarget.OnPointerUp() { }
    void IPointerTarget.OnPointerClick() { }

    void IPointerTarget.OnPointerDown()
    {
        if (!IsInteractable) return;
        _placedByPointer = true;
        ActivateInputField();
        _placedByPointer = false;
        if (textComponent != null)
            _buffer.MoveTo(FromShownIndex(textComponent.IndexAtScreenX(gameObject.world.Input.pointerPosition.X)), false);
        RestartBlink();
    }

    void IFocusTarget.OnFocus()
    {
        if (!_placedByPointer) _buffer.MoveTo(_buffer.Text.Length, false);
        RestartBlink();
        ShowFocus(true);
    }

    void IFocusTarget.OnBlur()
    {
        _buffer.MoveTo(_buffer.Caret, false);
        ShowFocus(false);
        onEndEdit.Invoke(_buffer.Text);
    }

    void ShowFocus(bool focused) => focusOutline?.enabled = focused;

    void IFocusTarget.OnKeys(InputState input)
    {
        if (!IsInteractable) return;
        Edit(input);
        // the keys were the field's; Esc still reaches the panel the field is on
        input.ConsumeKeys(kept: Key.Escape);
    }

    void Edit(InputState input)
    {
        var editable = !readOnly;
        var control = input.IsHeld(Key.LeftControl) || input.IsHeld(Key.RightControl);
        var shift = input.IsHeld(Key.LeftShift) || input.IsHeld(Key.RightShift);
        var caret = _buffer.Caret;
        var anchor = _buffer.Anchor;
        var changed = false;
        if (editable && !control && input.Frame.Text.Length > 0)
            changed |= _buffer.Insert(input.Frame.Text.ToString(), contentType, characterLimit);
        if (control)
        {
            if (input.GetKeyDown(Key.A)) _buffer.SelectAll();
            if ((input.GetKeyDown(Key.C) || input.GetKeyDown(Key.X)) && _buffer.HasSelection && contentType != ContentType.Password)
                gameObject.world.Backend.SetClipboardText(_buffer.SelectedText);
            if (editable && input.GetKeyDown(Key.X) && contentType != ContentType.Password) changed |= _buffer.DeleteSelection();
            if (editable && input.GetKeyDown(Key.V))
                changed |= _buffer.Insert(gameObject.world.Backend.GetClipboardText(), contentType, characterLimit);
        }
        if (editable && input.GetKeyRepeated(Key.Backspace)) changed |= _buffer.Backspace();
        if (editable && input.GetKeyRepeated(Key.Delete)) changed |= _buffer.Delete();
        if (input.GetKeyRepeated(Key.Left)) _buffer.Left(shift);
        if (input.GetKeyRepeated(Key.Right)) _buffer.Right(shift);
        if (input.GetKeyRepeated(Key.Home)) _buffer.MoveTo(0, shift);
        if (input.GetKeyRepeated(Key.End)) _buffer.MoveTo(_buffer.Text.Length, shift);
        if (changed || caret != _buffer.Caret || anchor != _buffer.Anchor) RestartBlink();
        if (changed) Changed();
        if (input.GetKeyDown(Key.Enter)) DeactivateInputField();
    }

    // the shown text has one '*' per character for passwords, so indices differ from the text's
    int ToShownIndex(int index) =>
        contentType == ContentType.Password ? TextChars.Count(_buffer.Text.AsSpan(0, index)) : index;

    int FromShownIndex(int shown)
    {
        if (contentType != ContentType.Password) return shown;
        var index = 0;
        for (var n = 0; n < shown && index < _buffer.Text.Length; n++) index = TextChars.Next(_buffer.Text, index);
        return index;
    }

    bool ITextEditView.CaretShown =>
        isFocused && ((gameObject.world.Clock.unscaledTimeAsDouble - _blinkStart) * caretBlinkRate * 2 % 2) < 1;

    int ITextEditView.CaretIndex => ToShownIndex(_buffer.Caret);
    int ITextEditView.SelectionStart => isFocused ? ToShownIndex(_buffer.SelectionStart) : 0;
    int ITextEditView.SelectionEnd => isFocused ? ToShownIndex(_buffer.SelectionEnd) : 0;
    Color ITextEditView.CaretColor => caretColor;
    Color ITextEditView.SelectionColor => selectionColor;
    float ITextEditView.CaretWidth => caretWidth;
}
