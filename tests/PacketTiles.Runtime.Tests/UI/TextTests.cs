/*
 * Checks wrapping, best fit, measured size and redrawing of text by stepping a scene and reading
 * the recorded draws or the label's own results. The recorder's fixed character widths let each
 * expected result be worked out by hand. Every laid-out line is drawn as an entry of its own,
 * which the tests join with '|'.
 */
namespace PacketTiles.Runtime.Tests.UI;

// The recording renderer gives Latin characters 0.55 of the size in width and CJK characters 1.0; at size 20
// on this canvas (10 pixels) a Latin character is 5.5 pixels wide and a CJK one 10.
public class TextTests
{
    [Theory]
    [InlineData("hello world again", 132, "hello world|again")]
    [InlineData("one two  three", 60, "one|two|three")]
    [InlineData("abcdefghij", 44, "abcd|efgh|ij")]
    [InlineData("红包奖励已到账", 60, "红包奖|励已到|账")]
    [InlineData("你好，世界", 40, "你|好，|世界")]
    [InlineData("得到Bonus奖励", 80, "得到|Bonus奖|励")]
    [InlineData("得到 Bonus", 80, "得到|Bonus")]
    [InlineData("first\nsecond", 500, "first|second")]
    [InlineData("a\r\nb", 500, "a|b")]
    [InlineData("😀😀😀", 90, "😀😀|😀")]
    [InlineData("no width set wraps nothing", 0, "no width set wraps nothing")]
    public void Lines_wrap_between_words_and_between_any_two_cjk_characters(string text, float width, string lines)
    {
        // A width of 132 units is 66 pixels, room for 12 Latin characters, so "hello world" (11)
        // fits and "again" wraps. A word too long for a line is cut, as "abcdefghij" is at 4
        // letters. A full-width comma may not start a line, so it takes 好 down with it, and a
        // width of 0 turns wrapping off.
        using var scene = new UiScene();
        scene.AddText(text, width, 400);

        scene.Step();

        Assert.Equal(lines, string.Join("|", scene.Backend.Renderer.Texts));
    }

    // canvas units are half pixels here: a Latin character is 0.275 × size pixels wide, a line 0.5 × size high
    [Theory]
    [InlineData("Hi", 200, 100, 10, 80, 80)]
    [InlineData("Hello", 200, 100, 10, 80, 72)]
    [InlineData("aa bb", 100, 100, 10, 100, 50)]
    [InlineData("红包奖励", 100, 100, 10, 100, 50)]
    [InlineData("Hello", 10, 10, 12, 40, 12)]
    [InlineData("line one\nline two\nline three", 400, 120, 8, 60, 40)]
    public void Best_fit_takes_the_largest_size_at_which_the_text_fits_without_cutting_a_word(
        string text, float width, float height, int min, int max, int expected)
    {
        // "Hello" in 100 pixels: 5 × 0.275 × 72 = 99 fits and 73 does not. "aa bb" in 50 × 50
        // pixels would reach only 36 on one line, but on two lines the height allows 50. The
        // maximum caps "Hi" at 80, and the minimum of 12 is used even where the text does not fit.
        using var scene = new UiScene();
        var label = scene.AddText(text, width, height);
        label.resizeTextForBestFit = true;
        label.resizeTextMinSize = min;
        label.resizeTextMaxSize = max;

        scene.Step();

        Assert.Equal(expected, label.fontSizeUsed);
    }

    [Theory]
    [InlineData("Hi", 200, 44, 40)]
    [InlineData("aa bb", 60, 44, 80)]
    public void The_laid_out_size_is_what_the_text_takes_in_canvas_units_even_past_its_box(string text, float width, float takenWidth, float takenHeight)
    {
        using var scene = new UiScene();
        var label = scene.AddText(text, width, 50, fontSize: 40);

        scene.Step();

        Assert.Equal(new System.Numerics.Vector2(takenWidth, takenHeight), label.laidOutSize);
    }

    [Fact]
    public void The_layout_follows_changes_of_text_and_width()
    {
        using var scene = new UiScene();
        var label = scene.AddText("hello world", 500, 100);
        scene.Step();

        label.text = "hello there world";
        scene.Step();
        // Joined now, because the next step draws other lines.
        var changedText = string.Join("|", scene.Backend.Renderer.Texts);
        // 70 units are 35 pixels: "hello" takes 27.5, but "hello there" would take 60.5, so each
        // word gets its own line.
        label.transform.size = new(70, 100);
        scene.Step();

        Assert.Equal("hello there world", changedText);
        Assert.Equal("hello|there|world", string.Join("|", scene.Backend.Renderer.Texts));
    }

    [Fact]
    public void An_unchanged_text_allocates_nothing_when_drawn_again()
    {
        using var scene = new UiScene();
        var label = scene.AddText("<color=#FFD700>红包</color> reward <size=30>1.50</size> 元 wrapped over lines", 200, 300);
        label.alignment = TextAnchor.MiddleCenter;
        label.raycastTarget = false;
        scene.Step(3);

        // the UI's drawing alone, into the list every frame is written down in: the rest of the frame is not the text's to answer for
        var frame = new DrawList(scene.Backend);
        // An unmeasured first pass, so that the new list's first-time growth is not counted.
        scene.World.Ui.Draw(scene.World, frame);
        // This counter covers the current thread only, so tests running on other threads do not
        // disturb it.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 5; i++)
        {
            frame.Reset(Color.black);
            scene.World.Ui.Draw(scene.World, frame);
        }
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
    }
}
