/*
 * Exercises text editing the way a player would, through clicks, typed text and key presses on a
 * headless backend. AddField builds a 400 × 80 field with its text and placeholder, and Play runs
 * a script at one frame per step. A field takes typing only while it has the focus, so the tests
 * click it before playing a script. They then compare the text, the caret, the clipboard, the
 * events or what was drawn.
 */
namespace PacketTiles.Runtime.Tests.UI;

public class InputFieldTests
{
    // script: one frame per step, "t:" types text, "k:" presses keys together ("k:Shift+Left", "k:Ctrl+V")
    [Theory]
    [InlineData(ContentType.Standard, 0, "", "t:abc", "abc", 3)]
    [InlineData(ContentType.Standard, 0, "", "t:abc|k:Backspace", "ab", 2)]
    [InlineData(ContentType.Standard, 0, "", "t:abc|k:Home|k:Delete", "bc", 0)]
    [InlineData(ContentType.Standard, 0, "", "t:bc|k:Home|t:a|k:End|t:d", "abcd", 4)]
    [InlineData(ContentType.Standard, 0, "", "t:ac|k:Left|t:b", "abc", 2)]
    [InlineData(ContentType.Standard, 0, "", "t:hello|k:Shift+Left|k:Shift+Left|t:p", "help", 4)]
    [InlineData(ContentType.Standard, 0, "", "t:hello|k:Left|k:Shift+Home|t:x", "xo", 1)]
    [InlineData(ContentType.Standard, 0, "", "t:abcd|k:Home|k:Shift+Right|k:Shift+Right|k:Delete", "cd", 0)]
    [InlineData(ContentType.Standard, 0, "", "t:abc|k:Ctrl+A|t:z", "z", 1)]
    [InlineData(ContentType.Standard, 0, "", "t:abc|k:Ctrl+A|k:Right|t:d", "abcd", 4)]
    [InlineData(ContentType.Standard, 0, "", "t:abc|k:Ctrl+A|k:Left|t:_", "_abc", 1)]
    [InlineData(ContentType.Standard, 5, "1234567", "t:ab|k:Ctrl+V", "ab123", 5)]
    [InlineData(ContentType.Standard, 5, "xyz", "t:abcd|k:Shift+Left|k:Shift+Left|k:Ctrl+V", "abxyz", 5)]
    [InlineData(ContentType.Standard, 0, "a\nb\r\nc\td", "k:Ctrl+V", "abcd", 4)]
    [InlineData(ContentType.Standard, 0, "张三丰", "t:我是|k:Ctrl+V", "我是张三丰", 5)]
    [InlineData(ContentType.Standard, 4, "张三丰", "t:我是|k:Ctrl+V", "我是张三", 4)]
    [InlineData(ContentType.Standard, 2, "", "t:😀😀😀", "😀😀", 4)]
    [InlineData(ContentType.Standard, 0, "", "t:a😀|k:Backspace", "a", 1)]
    [InlineData(ContentType.Standard, 0, "", "t:😀b|k:Home|k:Right|k:Delete", "😀", 2)]
    [InlineData(ContentType.IntegerNumber, 0, "", "t:12a3.4 -", "1234", 4)]
    [InlineData(ContentType.IntegerNumber, 0, "", "t:-5|k:Home|t:3", "-5", 0)]
    [InlineData(ContentType.IntegerNumber, 0, "", "t:5|k:Home|t:-", "-5", 1)]
    [InlineData(ContentType.IntegerNumber, 11, "１３８ 0013-8000 9", "k:Ctrl+V", "13800138000", 11)]
    [InlineData(ContentType.Digits, 11, "-１３８ 0013-8000 95", "k:Ctrl+V", "13800138000", 11)]
    [InlineData(ContentType.Digits, 0, "", "t:-5+1.2", "512", 3)]
    [InlineData(ContentType.DecimalNumber, 0, "", "t:1.2.3", "1.23", 4)]
    [InlineData(ContentType.Alphanumeric, 0, "", "t:ab_c 1!Ｚ", "abc1Z", 5)]
    public void Editing(ContentType type, int limit, string clipboard, string script, string text, int caret)
    {
        // The caret counts UTF-16 units while the limit counts whole characters: with a limit of
        // 2, three emoji leave two, and the caret stands at 4. Backspace, Delete and Right treat
        // an emoji as one character.
        using var scene = new UiScene();
        var field = AddField(scene);
        // Filters what is typed or pasted. IntegerNumber takes a minus only at the front, and
        // nothing before it: 3 typed ahead of "-5" is refused and the caret stays at 0. Digits
        // takes no minus, and DecimalNumber one point, so "1.2.3" gives "1.23". Full-width digits
        // and letters become plain ones.
        field.contentType = type;
        // 0 means no limit. The limit applies after filtering and after the selection is removed:
        // "abcd" with "cd" selected has room for all of "xyz" at limit 5, and the spaces and
        // hyphens of a pasted phone number use up none of its 11 places.
        field.characterLimit = limit;
        // Set before the script runs, as Ctrl+V reads it then. Line breaks and tabs are dropped
        // from the pasted text.
        scene.Backend.SetClipboardText(clipboard);
        scene.Click(field.gameObject);

        Play(scene, script);

        Assert.Equal((text, caret), (field.text, field.caretPosition));
    }

    [Fact]
    public void Copy_and_cut_put_the_selection_on_the_clipboard_but_never_a_password()
    {
        using var scene = new UiScene();
        var field = AddField(scene);
        scene.Click(field.gameObject);

        // Two steps left from the end select "lo". Copying keeps the selection, so the Ctrl+X that
        // follows cuts the same two letters.
        Play(scene, "t:hello|k:Shift+Left|k:Shift+Left|k:Ctrl+C");
        var copied = scene.Backend.GetClipboardText();
        Play(scene, "k:Ctrl+X");
        var cut = (field.text, scene.Backend.GetClipboardText());
        // From here "hel" is a password: Ctrl+X on the whole of it neither removes the text nor
        // replaces "lo" on the clipboard.
        field.contentType = ContentType.Password;
        Play(scene, "k:Ctrl+A|k:Ctrl+X");

        Assert.Equal("lo", copied);
        Assert.Equal(("hel", "lo"), cut);
        Assert.Equal(("hel", "lo"), (field.text, scene.Backend.GetClipboardText()));
    }

    [Fact]
    public void A_click_focuses_the_field_and_enter_ends_editing_and_releases_the_focus()
    {
        using var scene = new UiScene();
        var field = AddField(scene);
        var events = new List<string>();
        field.onValueChanged.AddListener(v => events.Add("changed " + v));
        field.onEndEdit.AddListener(v => events.Add("end " + v));

        // Typed before the field has the focus, so it must leave no event.
        scene.Type("ignored");
        scene.Click(field.gameObject);
        var focused = field.isFocused;
        // Text typed in one frame raises one change event carrying the whole new value. After
        // Enter the field has no focus, and "x" changes nothing.
        Play(scene, "t:ab|t:c|k:Enter|t:x");

        Assert.True(focused);
        Assert.False(field.isFocused);
        Assert.Equal(["changed ab", "changed abc", "end abc"], events);
    }

    [Fact]
    public void Keys_the_focused_field_used_reach_no_reader_later_in_the_frame_but_esc_does()
    {
        using var scene = new UiScene();
        var field = AddField(scene);
        // The test relies on this Update running after the field has dealt with its keys; a reader
        // ahead of the field would see them all.
        var reader = scene.Add("Reader", 0, 500, 10, 10).AddComponent<KeyReader>();
        scene.Click(field.gameObject);

        // every key at once, Enter among them: the field ends editing in this frame
        scene.Keys([.. Enum.GetValues<Key>().Where(k => k != Key.None)]);
        // Each Update stores a new list, so this reference keeps the keys of the first frame.
        var whileFocused = reader.Seen;
        // Editing has ended, so Left now reaches the reader too.
        scene.Keys(Key.Left, Key.Escape);

        Assert.Equal([Key.Escape], whileFocused);
        Assert.Equal([Key.Left, Key.Escape], reader.Seen);
    }

    [Fact]
    public void Clicking_elsewhere_ends_editing_once()
    {
        using var scene = new UiScene();
        var field = AddField(scene);
        var ends = new List<string>();
        field.onEndEdit.AddListener(ends.Add);
        scene.Click(field.gameObject);
        scene.Type("李雷");

        // Both clicks miss the field, which reaches only to y = 40. The first ends editing; the
        // second finds nothing to end and must raise no event.
        scene.Click(0, 500);
        scene.Click(0, 600);

        Assert.Equal(["李雷"], ends);
    }

    [Fact]
    public void A_read_only_field_selects_and_copies_but_does_not_change()
    {
        using var scene = new UiScene();
        var field = AddField(scene);
        field.text = "fixed";
        field.readOnly = true;
        scene.Backend.SetClipboardText("pasted");
        scene.Click(field.gameObject);

        // Typing, Backspace and paste are ignored. On a read-only field Ctrl+X acts as a copy: the
        // text stays, and the clipboard changes from "pasted" to "fixed".
        Play(scene, "t:typed|k:Backspace|k:Ctrl+V|k:Ctrl+A|k:Ctrl+X");

        Assert.Equal(("fixed", "fixed"), (field.text, scene.Backend.GetClipboardText()));
    }

    [Fact]
    public void The_placeholder_shows_while_empty_and_a_password_shows_one_star_per_character()
    {
        using var scene = new UiScene();
        var field = AddField(scene);
        field.contentType = ContentType.Password;
        var placeholder = field.placeholder!;
        scene.Click(field.gameObject);
        // Read while the field is focused but empty: focus alone does not hide the placeholder.
        var shownWhileEmpty = placeholder.enabled;

        scene.Type("密码😀1");

        Assert.True(shownWhileEmpty);
        Assert.False(placeholder.enabled);
        // The text is five UTF-16 units but four characters, the emoji being one, so four stars
        // are drawn. A single entry also shows that the placeholder was not drawn.
        Assert.Equal(["****"], scene.Backend.Renderer.Texts);
    }

    [Fact]
    public void The_caret_blinks_by_unscaled_time()
    {
        using var scene = new UiScene();
        var field = AddField(scene);
        scene.Click(field.gameObject);
        scene.Type("abc");
        // Stops scaled time, so only a blink that runs on unscaled time goes on.
        scene.World.Clock.timeScale = 0;

        // at 0.85 blinks per second the caret shows for about 0.59 s, then hides as long: look at 0, 0.5, 0.8 and 1.3 s
        var shapes = new List<int>();
        // Each pass looks first and steps afterwards: 30, 18 and 30 frames of 1/60 s lead to the
        // looks at 0.5, 0.8 and 1.3 s. The closing 0 only adds the last look.
        foreach (var frames in new[] { 30, 18, 30, 0 })
        {
            shapes.Add(scene.Backend.Renderer.Rectangles);
            scene.Step(frames);
        }

        // the field's background, and the caret while it shows
        Assert.Equal([2, 2, 1, 2], shapes);
    }

    [Fact]
    public void The_text_scrolls_to_keep_the_caret_in_view_and_a_click_places_the_caret()
    {
        using var scene = new UiScene();
        var field = AddField(scene);
        scene.Click(field.gameObject);
        scene.Type(new string('a', 40));

        // the field is 400 units wide: at size 40 a letter is 22 units, so about 18 of 40 letters show
        scene.Click(-195, 0);
        var atLeftEdgeWhenScrolled = field.caretPosition;
        // A text that fits again must also undo the scrolling, or the next click would be measured
        // from the old offset.
        field.text = "abcd";
        scene.Step();
        // Two letters of 22 units from the left edge, the border between "b" and "c", hence caret
        // 2.
        scene.Click(-200 + 22 * 2, 0);

        // 40 letters take 880 units, so with the caret at the end about 480 are scrolled off. The
        // click 5 units in lands near 485 / 22, about letter 22; the range leaves some play for
        // the exact scroll.
        Assert.InRange(atLeftEdgeWhenScrolled, 20, 24);
        Assert.Equal(2, field.caretPosition);
    }

    /// <summary>The keys that went down this frame, as any component reads them.</summary>
    sealed class KeyReader : Component
    {
        public List<Key> Seen { get; private set; } = new();

        /// <summary>
        /// The keys come in the order of the enum's values, not in the order pressed, and the
        /// expected lists follow that order.
        /// </summary>
        protected override void Update() => Seen = Enum.GetValues<Key>().Where(Input.GetKeyDown).ToList();
    }

    static InputField AddField(UiScene scene)
    {
        var obj = scene.Add("Field", 0, 0, 400, 80);
        obj.AddComponent<Image>();
        var field = obj.AddComponent<InputField>();
        var text = scene.Add<Text>("Text", 0, 0, 400, 80, obj);
        // The scrolling test works out its click positions from this size and from the left
        // alignment.
        text.fontSize = 40;
        text.alignment = TextAnchor.MiddleLeft;
        var placeholder = scene.Add<Text>("Placeholder", 0, 0, 400, 80, obj);
        placeholder.text = "请输入手机号";
        field.textComponent = text;
        field.placeholder = placeholder;
        scene.Step();
        return field;
    }

    /// <summary>
    /// Steps are split at '|', so a script cannot type that character. Whatever does not start with
    /// "t:" is taken as keys, with its first two characters cut off.
    /// </summary>
    static void Play(UiScene scene, string script)
    {
        foreach (var step in script.Split('|'))
        {
            if (step.StartsWith("t:")) scene.Type(step[2..]);
            else scene.Keys([.. step[2..].Split('+').Select(ParseKey)]);
        }
    }

    static Key ParseKey(string name) => name switch
    {
        "Shift" => Key.LeftShift,
        "Ctrl" => Key.LeftControl,
        _ => Enum.Parse<Key>(name),
    };
}
