/*
 * Drives keyboard handling of a form through whole frames of a headless scene. The constructor
 * builds the form and one field outside it, Play turns a step string into clicks and key presses,
 * and the tests then read the focus, the outlines and the list of submits. xUnit makes a new
 * instance for each test case, so every case begins with nothing submitted and its own scene.
 */
namespace PacketTiles.Runtime.Tests.UI;

/// <summary>
/// A form on a capturing panel (fields Name, Account, a hidden one, Phone, and a Send button) above a field of the
/// page below it: Tab walks the form's fields, Enter submits the form, the focused field shows its outline.
/// </summary>
public sealed class FormKeysTests : IDisposable
{
    readonly UiScene _scene = new();
    /// <summary>
    /// One entry per submit: the name of the object focused at that moment, or "button" when it
    /// came from the Send button's own click.
    /// </summary>
    readonly List<string> _submits = new();
    readonly ScreenPanel _form;
    readonly InputField _below;

    public FormKeysTests()
    {
        // With no parent the field hangs from the canvas. The form reaches y = 600 and this field
        // starts at 650, so a click on it is not covered by the form.
        _below = Field("Below", 0, 700, null);
        _form = _scene.Add("Form", 0, 0, 1080, 1200).AddComponent<ScreenPanel>();
        _form.capturesInput = true;
        _form.gameObject.AddComponent<Image>();
        _form.onSubmit = () => _submits.Add(Focused);
        Field("Name", 0, 300, _form.gameObject);
        Field("Account", 0, 150, _form.gameObject);
        // Deactivated between Account and Phone, so a walk that failed to skip inactive fields
        // would stop here.
        Field("Hidden", 0, 0, _form.gameObject).gameObject.SetActive(false);
        Field("Phone", 0, -150, _form.gameObject);
        var send = _scene.Add("Send", 0, -400, 400, 100, _form.gameObject);
        send.AddComponent<Image>();
        send.AddComponent<Button>().onClick.AddListener(() => _submits.Add("button"));
        _scene.Step();
    }

    public void Dispose() => _scene.Dispose();

    /// <summary>
    /// "none" stands both for no focus and for a focused object that is not a Component.
    /// </summary>
    string Focused => (_scene.World.Ui.Focused as Component)?.gameObject.name ?? "none";

    /// <summary>
    /// The outline is a sibling of the field, added after it and 5 units larger on each side. It
    /// must not be a raycast target, or it could take the clicks meant for the field under it.
    /// </summary>
    InputField Field(string name, float x, float y, GameObject? parent)
    {
        var obj = _scene.Add(name, x, y, 600, 100, parent);
        obj.AddComponent<Image>();
        var outline = _scene.Add<Image>(name + "Outline", x, y, 610, 110, parent);
        outline.raycastTarget = false;
        var field = obj.AddComponent<InputField>();
        field.textComponent = _scene.Add<Text>("Text", 0, 0, 600, 100, obj);
        field.focusOutline = outline;
        return field;
    }

    /// <summary>
    /// Searches only inside the form, so it finds Name, Account, Hidden and Phone but not Below.
    /// </summary>
    InputField At(string name) => _form.gameObject.Find(name)!.GetComponent<InputField>()!;

    bool Outline(string name) =>
        (_form.gameObject.Find(name) ?? _scene.Canvas.gameObject.Find(name))!.GetComponent<Image>()!.enabled;

    // "Tab", "Shift+Tab", "click:Name" (a click on that field), "nothing" (a click on the form's empty part)
    void Play(string steps)
    {
        foreach (var step in steps.Split('|'))
        {
            // Clicking by object uses its local position, which equals the canvas position only
            // because the form is centred at (0, 0).
            if (step.StartsWith("click:", StringComparison.Ordinal)) _scene.Click(At(step[6..]).gameObject);
            else if (step == "nothing") _scene.Click(400, -550);
            else _scene.Keys([.. step.Split('+').Select(k => k == "Shift" ? Key.LeftShift : Enum.Parse<Key>(k))]);
        }
    }

    [Theory]
    [InlineData("click:Name|Tab", "Account")]
    [InlineData("click:Name|Tab|Tab", "Phone")]
    [InlineData("click:Name|Tab|Tab|Tab", "Name")]
    [InlineData("click:Account|Shift+Tab", "Name")]
    [InlineData("click:Name|Shift+Tab", "Phone")]
    [InlineData("click:Phone|Shift+Tab|Shift+Tab", "Name")]
    [InlineData("Tab", "Name")]
    [InlineData("Shift+Tab", "Phone")]
    [InlineData("click:Name|nothing|Tab", "Name")]
    public void Tab_and_shift_tab_walk_the_shown_fields_of_the_form_round_and_never_leave_it(string steps, string focused)
    {
        // Without a focused field Tab starts at the first field and Shift+Tab at the last.
        // "nothing" drops the focus, so the next Tab gives Name again, not Account.
        Play(steps);

        Assert.Equal(focused, Focused);
    }

    [Fact]
    public void Tab_moves_the_typing_and_the_outline_to_the_next_field()
    {
        Play("click:Name");
        _scene.Type("Li Lei");
        // Read now, because the next Tab switches this outline off.
        var outlineOnName = Outline("NameOutline");
        Play("Tab");
        _scene.Type("li@example.com");

        Assert.True(outlineOnName);
        Assert.Equal(("Li Lei", "li@example.com"), (At("Name").text, At("Account").text));
        Assert.Equal([false, true, false, false],
            new[] { "NameOutline", "AccountOutline", "PhoneOutline", "BelowOutline" }.Select(Outline));
        Play("nothing");
        Assert.All(new[] { "NameOutline", "AccountOutline", "PhoneOutline" }, o => Assert.False(Outline(o)));
    }

    [Theory]
    [InlineData("click:Phone|Enter", "Phone", "Phone")]
    [InlineData("click:Name|nothing|Enter", "none", "none")]
    [InlineData("Enter", "none", "none")]
    public void Enter_submits_the_form_and_a_focused_field_keeps_the_focus(string steps, string submittedFrom, string focusedAfter)
    {
        Play(steps);

        // Exactly one entry: Enter submits once, also when no field has the focus, and the handler
        // still sees the field focused.
        Assert.Equal([submittedFrom], _submits);
        Assert.Equal(focusedAfter, Focused);
    }

    [Fact]
    public void A_focused_button_takes_its_own_enter_and_a_form_without_a_submit_lets_enter_end_editing()
    {
        // The click adds the first "button" and leaves Send focused, so Enter adds the second. Had
        // the form's onSubmit run as well, the list would also hold "Send".
        _scene.Click(_form.gameObject.Find("Send")!);
        _scene.Keys(Key.Enter);
        Assert.Equal(["button", "button"], _submits);

        _form.onSubmit = null;
        Play("click:Name|Enter");
        Assert.Equal("none", Focused);
        Assert.Equal(2, _submits.Count);
    }

    [Fact]
    public void Tab_below_the_shown_form_enters_it_and_once_it_is_closed_walks_the_page_where_enter_submits_nothing()
    {
        // Focused from code, not by a click. Tab still goes to Name, since the shown form captures
        // input.
        _below.ActivateInputField();
        _scene.Keys(Key.Tab);
        var whileFormShown = Focused;
        _form.gameObject.SetActive(false);
        _scene.Step();

        // With the form closed, Below is the only active field left, so Tab comes round to it
        // again; Enter then merely ends its editing.
        _scene.Click(_below.gameObject);
        _scene.Keys(Key.Tab);
        var afterTab = Focused;
        _scene.Keys(Key.Enter);

        Assert.Equal(("Name", "Below", "none"), (whileFormShown, afterTab, Focused));
        Assert.Empty(_submits);
    }
}
