/*
 * Checks how a Text element is localised: its current text serves as the translation key, the
 * merged font is set, and the look configured for the language is applied. Localize is handed its
 * Lang, while AddTo works with Lang.Instance, and each test lives inside its own TestRun.
 */
using System.Numerics;
using PacketTiles.Game.Config;
using PacketTiles.Runtime;

namespace PacketTiles.Game.Tests.Config;

public sealed class LangTextTests : IDisposable
{
    readonly TestRun _run = new();

    public void Dispose() => _run.Dispose();

    static Text Label(string text)
    {
        var label = new GameObject("Label").AddComponent<Text>();
        label.text = text;
        label.fontSize = 40;
        label.transform.size = new Vector2(300, 60);
        return label;
    }

    [Fact]
    public void English_elements_get_their_translation_the_merged_font_and_the_first_english_look()
    {
        var label = Label("新纪录");

        // The cn entry is skipped and the first en entry wins, so the font size is 30, not 10 or
        // 20. Height 80 replaces 60 while the width stays 300.
        LangText.Localize(label,
        [
            new LangTextConfig { langName = "cn", fontSize = 10, height = 10 },
            new LangTextConfig { langName = "en", bestFit = true, fontSize = 30, height = 80 },
            new LangTextConfig { langName = "en", fontSize = 20, height = 20 },
        ], new Lang("en"));

        Assert.Equal("New Record", label.text);
        Assert.Equal(LangText.NewFont, label.font);
        Assert.True(label.resizeTextForBestFit);
        Assert.Equal(30, label.fontSize);
        Assert.Equal(new Vector2(300, 80), label.transform.size);
    }

    [Fact]
    public void Zero_sizes_keep_the_element_s_own()
    {
        var label = Label("分数");

        // Font size and height are left at 0, which means keep: 40 and 60 remain, yet bestFit
        // still applies.
        LangText.Localize(label, [new LangTextConfig { langName = "cn", bestFit = true }], new Lang("cn"));

        Assert.Equal("分数", label.text);
        Assert.True(label.resizeTextForBestFit);
        Assert.Equal(40, label.fontSize);
        Assert.Equal(new Vector2(300, 60), label.transform.size);
    }

    [Fact]
    public void Adding_it_localises_the_text_at_once_in_the_run_s_language()
    {
        var label = Label("分数");

        LangText.AddTo(label);

        // The expected text comes from Lang.Instance too, so the test holds whichever language the
        // run uses.
        Assert.Equal(Lang.Instance.translate("分数"), label.text);
    }
}
