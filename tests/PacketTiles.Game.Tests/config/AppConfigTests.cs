/*
 * Checks how the configuration picks a language and then the part that belongs to it. The language
 * comes from the run's setting when there is one, otherwise from the UI culture, and
 * GetLocalizedConfig looks up the part with that name or falls back to the first. Some tests build
 * small records by hand, others read the built-in configuration through AppConfig.Instance.
 */
using System.Globalization;
using PacketTiles.Game.Config;
using PacketTiles.Game.Foundation;

namespace PacketTiles.Game.Tests.Config;

public sealed class AppConfigTests : IDisposable
{
    /// <summary>
    /// Saved because tests overwrite the current UI culture; Dispose puts it back so that later
    /// tests don't inherit it.
    /// </summary>
    readonly CultureInfo _culture = CultureInfo.CurrentUICulture;

    public void Dispose() => CultureInfo.CurrentUICulture = _culture;

    [Theory]
    [InlineData("zh-CN", "cn")]
    [InlineData("zh-TW", "cn")]
    [InlineData("zh-HK", "cn")]
    [InlineData("zh-Hans", "cn")]
    [InlineData("zh-Hant", "cn")]
    [InlineData("zh", "cn")]
    [InlineData("en-US", "en")]
    [InlineData("fr-FR", "en")]
    [InlineData("ja-JP", "en")]
    [InlineData("", "en")]
    public void The_language_follows_the_system_language(string culture, string expected)
    {
        CultureInfo.CurrentUICulture = CultureInfo.GetCultureInfo(culture);

        Assert.Equal(expected, new AppConfig().lang);
    }

    [Theory]
    [InlineData("zh-CN", "en")]
    [InlineData("fr-FR", "cn")]
    public void The_run_language_wins_over_the_system_language(string culture, string languageOverride)
    {
        CultureInfo.CurrentUICulture = CultureInfo.GetCultureInfo(culture);
        using var run = new TestRun(language: languageOverride);

        Assert.Equal(languageOverride, new AppConfig().lang);
        // Without an argument the lookup takes the run's language, so both ways of asking must
        // agree.
        Assert.Equal(languageOverride, AppConfig.Instance.GetLocalizedConfig().lang);
    }

    [Theory]
    [InlineData("fr")]
    [InlineData("CN")]
    [InlineData("")]
    public void An_unknown_run_language_is_refused(string languageOverride)
    {
        // An empty string is refused like an unknown name, not read as "no override", and "CN"
        // shows that case counts. The failed constructor must not leave a run active.
        Assert.Throws<ArgumentException>(() => new GameRun(new RunSettings { DataDir = Path.GetTempPath(), Language = languageOverride }));
        Assert.False(GameRun.IsActive);
    }

    [Theory]
    [InlineData("cn")]
    [InlineData("en")]
    public void The_built_in_configuration_has_a_part_for_each_language(string lang)
    {
        var part = AppConfig.Instance.GetLocalizedConfig(lang);

        Assert.Equal(lang, part.lang);
        // The address is a format string: {0} takes the version and {1} a time, here 42, giving
        // v=1.0.0&t=42.
        Assert.Equal("http://127.0.0.1:5317/config/gameconfig?v=1.0.0&t=42",
            string.Format(CultureInfo.InvariantCulture, part.configURL, AppConfig.Instance.version, 42L));
    }

    [Fact]
    public void The_built_in_configuration_commits_no_analytics_keys()
    {
        var config = AppConfig.Instance;

        Assert.All([config.appFlyersKey, config.trackingIOKey, config.umengKey, config.admobAppID, config.facebookID,
            .. config.localizedConfigs.Select(c => c.talkingDataKey)], Assert.Empty);
    }

    [Fact]
    public void A_language_without_a_part_gets_the_first_part()
    {
        var config = new AppConfig { localizedConfigs = [new LocalizedConfig { lang = "cn", configURL = "cn-url" }] };

        Assert.Equal("cn-url", config.GetLocalizedConfig("en").configURL);
    }

    [Fact]
    public void The_first_of_two_parts_for_one_language_is_taken_and_case_counts()
    {
        var config = new AppConfig
        {
            localizedConfigs =
            [
                new LocalizedConfig { lang = "en", configURL = "first" },
                new LocalizedConfig { lang = "cn", configURL = "cn" },
                new LocalizedConfig { lang = "cn", configURL = "second" },
            ],
        };

        Assert.Equal("cn", config.GetLocalizedConfig("cn").configURL);
        // "CN" matches neither "cn" part, so the lookup falls back to the first part, the "en"
        // one. Placing "en" first is what tells the fallback from a match.
        Assert.Equal("first", config.GetLocalizedConfig("CN").configURL);
    }

    [Fact]
    public void A_record_without_parts_cannot_give_one()
    {
        // A new record has no parts, so there is no first one to fall back to and the lookup
        // throws.
        Assert.Throws<InvalidOperationException>(() => new AppConfig().GetLocalizedConfig("cn"));
    }
}
