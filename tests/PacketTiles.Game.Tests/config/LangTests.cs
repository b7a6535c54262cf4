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
        var cn = BuiltInJson.Read<LocalizationData>("Lang/cn").items;
        var en = BuiltInJson.Read<LocalizationData>("Lang/en").items.ToDictionary(i => i.key, i => i.value);

        Assert.NotEmpty(cn);
        Assert.All(cn, item =>
        {
            Assert.Equal(item.key, item.value);
            Assert.True(en.TryGetValue(item.key, out var english), $"\"{item.key}\" is missing from Lang/en");
            Assert.False(string.IsNullOrWhiteSpace(english) || Chinese().IsMatch(english!), $"\"{item.key}\" is not translated: \"{english}\"");
        });
        Assert.Equal(cn.Select(i => i.key).Order(), en.Keys.Order());
    }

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

            var error = Assert.Throws<InvalidOperationException>(() => new Lang("en"));
            Assert.Contains("分数", error.Message);
        }
        finally
        {
            rootChoice.Dispose();
            folder.Delete(recursive: true);
        }
    }

    [GeneratedRegex(@"\p{IsCJKUnifiedIdeographs}")]
    private static partial Regex Chinese();
}
