/*
 * Checks how rich text is split into styled runs, by writing the runs out as one string per source
 * and comparing it with the expected form.
 */
namespace PacketTiles.Runtime.Tests.UI;

public class RichTextTests
{
    // each run as text[size,#colour], sizes and colours blank where the element's own apply
    [Theory]
    [InlineData("plain", "plain[,]")]
    [InlineData("a<size=50>b</size>c", "a[,]|b[50,]|c[,]")]
    [InlineData("<color=#FF0000>red</color> rest", "red[,#FF0000FF]| rest[,]")]
    [InlineData("<color=#00FF0080>half</color>", "half[,#00FF0080]")]
    [InlineData("<size=30>a<color=#0000FF>b<size=60>c</size>d</color>e</size>", "a[30,]|b[30,#0000FFFF]|c[60,#0000FFFF]|d[30,#0000FFFF]|e[30,]")]
    [InlineData("<color=#FF0000>x<color=#00FF00>y</color>z</color>", "x[,#FF0000FF]|y[,#00FF00FF]|z[,#FF0000FF]")]
    [InlineData("<b>bold</b> <size=abc>", "<b>bold</b> <size=abc>[,]")]
    [InlineData("stray</color></size>", "stray</color></size>[,]")]
    [InlineData("<color=red>x</color>", "<color=red>x</color>[,]")]
    [InlineData("1 < 2 > 0", "1 < 2 > 0[,]")]
    [InlineData("<size=40>open to the end", "open to the end[40,]")]
    [InlineData("<size=40></size>", "")]
    [InlineData("奖励<color=#FFD700>￥1.50</color>元", "奖励[,]|￥1.50[,#FFD700FF]|元[,]")]
    public void Tags_style_the_runs_and_anything_else_stays_as_text(string source, string expected)
    {
        var runs = new List<TextRun>();
        var visible = RichText.Parse(source, runs);

        // Run positions index the visible text, not the source: "a<size=50>b</size>c" becomes
        // "abc" with runs at 0, 1 and 2. A tag pair around nothing yields no run, hence the empty
        // expected string.
        Assert.Equal(expected, string.Join("|", runs.Select(r => $"{visible.Substring(r.start, r.length)}[{r.size},{Hex(r.color)}]")));
    }

    static string Hex(Color? color) => color is { } c
        ? $"#{Byte(c.r)}{Byte(c.g)}{Byte(c.b)}{Byte(c.a)}"
        : "";

    /// <summary>
    /// Rounding keeps a channel such as 128 / 255 from being cut to 127 by float error, which would
    /// print 7F instead of 80.
    /// </summary>
    static string Byte(float channel) => ((int)MathF.Round(channel * 255)).ToString("X2");
}
