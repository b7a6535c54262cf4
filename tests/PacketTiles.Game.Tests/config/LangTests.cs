/*
 * Checks the language tables and the Lang class that reads them: lookup by key, texts received
 * with numbers in them, and the refusal of a table with a repeated key. The Chinese text itself
 * serves as the key, so a missing entry can still be shown as it is. Some tests use Lang, while
 * others read the built-in tables directly to compare them entry by entry.
 */
using System.Text.RegularExpressions;
using PacketTiles.Game.Config;
using PacketTiles.Runtime;

namespace PacketTiles.Game.Tests.Config;

public partial class LangTests
{
    [Theory]
    [InlineData("cn", "分数", "分数")]
    [InlineData("en", "分数", "Score")]
    [InlineData("cn", "新纪录", "新纪录")]
    [InlineData("en", "新纪录", "New Record")]
    [InlineData("en", "no such text", "no such text")]
    [InlineData("cn", "Score", "Score")]
    [InlineData("en", "", "")]
    public void Translate_gives_the_table_text_or_the_key_itself(string language, string key, string expected)
    {
        // "Score" is a value of the English table and not a key, so it comes back unchanged in
        // Chinese.
        Assert.Equal(expected, new Lang(language).translate(key));
    }

    [Theory]
    [InlineData("cn")]
    [InlineData("en")]
    public void Both_languages_use_the_merged_font_and_fall_back_to_the_english_names(string language)
    {
        var lang = new Lang(language);

        Assert.Equal(language, lang.Language);
        Assert.Equal(LangText.NewFont, lang.Font);
        Assert.Equal(["中文", "English"], lang.LangNames.names);
    }

    [Fact]
    public void Every_chinese_text_has_an_english_translation()
    {
        var cn = BuiltInJson.Read("Lang/cn", BuiltInJson.Records.Default.LocalizationData).items;
        // ToDictionary throws on a repeated key, so a duplicate in the English table fails here
        // already.
        var en = BuiltInJson.Read("Lang/en", BuiltInJson.Records.Default.LocalizationData).items.ToDictionary(i => i.key, i => i.value);

        Assert.NotEmpty(cn);
        Assert.All(cn, item =>
        {
            Assert.Equal(item.key, item.value);
            Assert.True(en.TryGetValue(item.key, out var english), $"\"{item.key}\" is missing from Lang/en");
            Assert.False(string.IsNullOrWhiteSpace(english) || Chinese().IsMatch(english!), $"\"{item.key}\" is not translated: \"{english}\"");
        });
        // Comparing the sorted keys also catches English entries that have no Chinese counterpart.
        Assert.Equal(cn.Select(i => i.key).Order(), en.Keys.Order());
    }

    [Theory]
    [InlineData("cn", "余额需超过30元才能提现", "余额需超过30元才能提现")]
    [InlineData("en", "余额需超过30元才能提现", "Your balance must be over ¥30 to cash out")]
    [InlineData("en", "提现金额为12.5元，请重新进入游戏后再试", "Cash-outs are now ¥12.5, please restart the game and try again")]
    [InlineData("en", "提现进度：5.44 / 30元", "Toward cash-out: ¥5.44 / ¥30")]
    [InlineData("en", "请输入正确的手机号", "Please enter a valid phone number")]
    [InlineData("en", "提现审核中，请稍后再试", "提现审核中，请稍后再试")]
    [InlineData("en", "余额需超过三十元才能提现", "余额需超过三十元才能提现")]
    [InlineData("en", "余额需超过30元才能提现！", "余额需超过30元才能提现！")]
    [InlineData("en", "余额需超过3e5元才能提现", "余额需超过3e5元才能提现")]
    public void A_received_text_is_shown_in_the_language_with_its_numbers_and_an_unknown_one_as_sent(
        string language, string received, string shown)
    {
        // The whole text has to fit a known pattern, and its number is carried over: 30元 becomes
        // ¥30. Number words, the form 3e5 or an added "！" do not fit, so those texts are shown as
        // received.
        Assert.Equal(shown, new Lang(language).Localize(received));
    }

    [Theory]
    [InlineData("cn")]
    [InlineData("en")]
    public void Every_text_keeps_the_placeholders_of_its_key(string language)
    {
        var lang = new Lang(language);
        foreach (var item in BuiltInJson.Read("Lang/" + language, BuiltInJson.Records.Default.LocalizationData).items)
        {
            var placeholders = Placeholders(item.key);
            // A translation may reorder or repeat placeholders but must not add or drop one.
            Assert.Equal(placeholders, Placeholders(item.value));
            // and it fills without a format error
            lang.Format(item.key, [.. placeholders.Select(p => "#" + p)]);
        }
    }

    /// <summary>
    /// Each placeholder counts once and in sorted order, so "{1} {0} {1}" gives {0} and {1}.
    /// </summary>
    static List<string> Placeholders(string text) => [.. Placeholder().Matches(text).Select(m => m.Value).Distinct().Order()];

    [Fact]
    public void A_table_that_repeats_a_key_is_refused()
    {
        var folder = Directory.CreateTempSubdirectory("packettiles-lang-");
        var rootChoice = Resources.UseRoot(folder.FullName);
        try
        {
            Directory.CreateDirectory(Path.Combine(folder.FullName, "Lang", "name"));
            File.WriteAllText(Path.Combine(folder.FullName, "Lang", "en.json"),
                """{"fontPath":"new","items":[{"key":"分数","value":"Score"},{"key":"分数","value":"Points"}]}""");
            File.WriteAllText(Path.Combine(folder.FullName, "Lang", "name", "en.json"), """{"names":["English"]}""");

            // The names file is there as well, which leaves the repeated key as the reason for the
            // failure. It shows in the constructor, before a text is looked up.
            var error = Assert.Throws<InvalidOperationException>(() => new Lang("en"));
            Assert.Contains("分数", error.Message);
        }
        finally
        {
            // The choice of root ends first, so the folder is no longer in use as the root when it
            // is deleted.
            rootChoice.Dispose();
            folder.Delete(recursive: true);
        }
    }

    /// <summary>
    /// Matches digits alone between braces, so a placeholder with a format, such as {0:F2}, is not
    /// found.
    /// </summary>
    [GeneratedRegex(@"\{[0-9]+\}")]
    private static partial Regex Placeholder();

    /// <summary>
    /// Covers the main block of Chinese characters but not Chinese punctuation such as "，".
    /// </summary>
    [GeneratedRegex(@"\p{IsCJKUnifiedIdeographs}")]
    private static partial Regex Chinese();
}
