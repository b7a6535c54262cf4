/*
 * Pins the JSON form of the game's configuration records: key names, order, defaults and the query
 * methods that read them. Read and Write go through the shared GameJson.Options, so the tests see
 * the same strictness as other users of those options. Most cases read a small document and
 * compare either single fields or the whole record, written back, with the Defaults text. A change
 * to a key or default of GameConfig therefore has to be made in Defaults too.
 */
using System.Text.Json;
using PacketTiles.Game.Config;
using PacketTiles.Protocol.Config;

namespace PacketTiles.Game.Tests.Config;

public class GameConfigTests
{
    // every key of the record in its order, with its default, as documents and peers know them
    static readonly string Defaults = """
        {"adOn":false,"adConfigs":[],"userLabel":"_Default","labelRatio":100,"debugOn":false,"enableReenterAd":true,
        "adLoadInterval":30,"preloadAdBeforeShow":false,"preloadAdAfterClose":false,"preloadAdBeforeCheck":false,
        "showAdBeforePlayLevel":100,"enableTip":false,"adUseTipControl":true,"tipURL":"","tipApiURL":"","tipChannel":"",
        "tipKey":"","tipPositions":[],"adLoadMaxTime":0,"tipCondition":"","checkUpdate":true,"updateUrl":"",
        "enableSplash":false,"splashAdID":"","interstitialIntervalLevel":2,"OpenPassLevelRed":true,
        "successRedPacketInterval":50,"failedRedPacketInterval":30,"minCanShowRedNumber":16,"minSwipeDist":20,
        "itemAppearTime":0.3,"minSwipSpeed":90,"oneStepSpeed":0.174,"twoStepSpeed":0.174,"threeStepSpeed":0.174,
        "mergeChangeSizeWaitDownTime":0.03,"mergeChangeSizeDownTime":0.1,"openCashRed":true,"rateUsByPlayCount":2,
        "rateUsByRedCount":2,"Urls":[],"getCashLimit":30,"reenterAdMinSeconds":30}
        """.ReplaceLineEndings("");

    static GameConfig Read(string json) => JsonSerializer.Deserialize<GameConfig>(json, GameJson.Options)!;

    /// <summary>
    /// Takes the members from the runtime type, since the parameter itself is only declared as
    /// object.
    /// </summary>
    static string Write(object record) => JsonSerializer.Serialize(record, record.GetType(), GameJson.Options);

    [Fact]
    public void A_new_record_has_every_key_with_its_default()
    {
        // Compares plain text, so a renamed, moved, added or missing key fails as surely as a
        // changed default.
        Assert.Equal(Defaults, Write(new GameConfig()));
    }

    [Theory]
    [InlineData("{}")]
    [InlineData("""{"OneStepSpeed":0.5,"urls":[{"urls":["x"]}],"unknownKey":[1,2]}""")]
    public void Absent_misspelled_and_unknown_keys_leave_the_defaults(string json)
    {
        // Names are matched by case: "OneStepSpeed" and "urls" do not reach oneStepSpeed and Urls.
        // The unknown key is skipped together with its array.
        Assert.Equal(Defaults, Write(Read(json)));
    }

    [Fact]
    public void A_document_that_sets_one_speed_leaves_the_others()
    {
        var config = Read("""{"oneStepSpeed":0.2}""");

        Assert.Equal(0.2f, config.oneStepSpeed);
        Assert.Equal(0.174f, config.twoStepSpeed);
        // Keys missing from the document keep the values a new record starts with, here 0.174
        // beside the 0.2 that was read.
        Assert.Equal(0.174f, config.threeStepSpeed);
    }

    [Fact]
    public void Nested_records_are_read_with_their_own_defaults()
    {
        var config = Read("""
            {"adConfigs":[{"adID":"uparpu","enableReward":true,"rewardID":"r1,r2","loadTimeout":5}],
             "Urls":[{"urls":["http://127.0.0.1:5317","http://127.0.0.1:5318"]},{}],
             "tipPositions":[{"mivoPos":"Home","tipPos":"Top"}]}
            """);

        var ad = Assert.Single(config.adConfigs);
        Assert.Equal("uparpu", ad.adID);
        // The ids come as one text, and "r1,r2" is split at the comma.
        Assert.Equal(["r1", "r2"], ad.getRewardIDs());
        Assert.True(ad.checkLoadTimeout());
        Assert.False(ad.enableInterstitial);
        Assert.Equal("", ad.interstitialID);
        Assert.Equal(["http://127.0.0.1:5317", "http://127.0.0.1:5318"], config.Urls[0].urls);
        // The second entry is an empty object, and its list is empty rather than null.
        Assert.Empty(config.Urls[1].urls);
        Assert.Equal("Top", config.GetTipPos("Home", "Bottom"));
    }

    [Fact]
    public void An_ad_network_entry_without_an_id_keeps_it_absent()
    {
        var ad = Read("""{"adConfigs":[{}]}""").adConfigs[0];

        // Unlike interstitialID, which is an empty text when absent, adID is null, so code that
        // reads it has to allow for that.
        Assert.Null(ad.adID);
        Assert.False(ad.checkLoadTimeout());
    }

    [Theory]
    [InlineData("""{"labelRatio":"50"}""")]
    [InlineData("""{"openCashRed":1}""")]
    [InlineData("""{"Urls":{"urls":[]}}""")]
    public void A_value_of_the_wrong_type_fails_the_document(string json)
    {
        // Nothing is converted: "50" is not taken as a number, 1 is not taken as true, and an
        // object does not pass for a list.
        Assert.Throws<JsonException>(() => Read(json));
    }

    [Fact]
    public void The_interface_reads_the_variant_fields()
    {
        // The values all differ from the defaults of "_Default", 100, 30 and false, so a getter
        // that did not read its field would be noticed.
        IGameConfig config = Read("""
            {"userLabel":"B","labelRatio":40,"adLoadInterval":12,
             "preloadAdBeforeShow":true,"preloadAdAfterClose":true,"preloadAdBeforeCheck":true}
            """);

        Assert.Equal(("B", 40, 12), (config.getUserLabel(), config.getLabelRatio(), config.getAdLoadInterval()));
        Assert.True(config.shouldPreloadAdBeforeShow());
        Assert.True(config.shouldPreloadAdAfterClose());
        Assert.True(config.shouldPreLoadBeforeCheck());
    }

    [Fact]
    public void The_minimal_record_reads_its_own_field_names()
    {
        var fresh = new DefaultGameConfig();
        // This record's key is preloadBeforeCheck, whereas GameConfig calls it
        // preloadAdBeforeCheck. Both answer through shouldPreLoadBeforeCheck.
        IGameConfig read = JsonSerializer.Deserialize<DefaultGameConfig>("""{"preloadBeforeCheck":true}""", GameJson.Options)!;

        Assert.Equal(("UserA", 100, 30), (fresh.getUserLabel(), fresh.getLabelRatio(), fresh.getAdLoadInterval()));
        Assert.False(fresh.shouldPreLoadBeforeCheck());
        Assert.True(read.shouldPreLoadBeforeCheck());
        Assert.False(read.shouldPreloadAdBeforeShow());
    }

    [Theory]
    [InlineData("[]", "Home", "Default")]
    [InlineData("""[{"mivoPos":"Home","tipPos":"First"},{"mivoPos":"Home","tipPos":"Second"}]""", "Home", "First")]
    [InlineData("""[{"mivoPos":"Home","tipPos":"First"}]""", "home", "Default")]
    [InlineData("""[{"mivoPos":"Shop","tipPos":"Top"},{"mivoPos":"Home","tipPos":"Side"}]""", "Home", "Side")]
    public void GetTipPos_takes_the_first_exact_match_or_the_default(string positions, string mivoPos, string expected)
    {
        // With two dollar signs only doubled braces insert a value, so the single ones stay part
        // of the JSON.
        var config = Read($$"""{"tipPositions":{{positions}}}""");

        // An empty list or a name in another case gives the caller's default, and of two entries
        // for "Home" the earlier one wins.
        Assert.Equal(expected, config.GetTipPos(mivoPos, "Default"));
    }

    [Fact]
    public void The_update_fields_are_read_through_their_queries()
    {
        var config = Read("""{"checkUpdate":false,"updateUrl":"http://127.0.0.1:5317/update"}""");

        Assert.False(config.needCheckUpdate());
        Assert.Equal("http://127.0.0.1:5317/update", config.getUpdateUrl());
        // checkUpdate is true by default, so the false above can only have come from the document.
        Assert.True(new GameConfig().needCheckUpdate());
    }

    [Fact]
    public void Shared_options_cannot_be_changed_by_a_caller()
    {
        // The options are shared, and this setting would let misspelled keys such as
        // "OneStepSpeed" change the record. Setting a property on read-only options throws.
        Assert.Throws<InvalidOperationException>(() => GameJson.Options.PropertyNameCaseInsensitive = true);
    }
}
