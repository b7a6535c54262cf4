/*
 * Plays the game's start-up against our real server and checks what the served configuration sets
 * in motion: analytics events, ads, splash and red packets. Each test gets its own server and an
 * opened but unstarted game, so it can edit the served file or store a preference before the start
 * line. The settle line then waits for the configuration to arrive. Some tests skip that path and
 * hand a variant straight to GameConfigManager.
 */
using System.Text.Json.Nodes;
using PacketTiles.Game.Ads;
using PacketTiles.Game.Config;
using PacketTiles.Game.Hosting;
using PacketTiles.Game.Platform.Analytics;
using PacketTiles.Game.RedPacket;
using PacketTiles.Game.Tests.Foundation;
using PacketTiles.Protocol.Config;
using PacketTiles.Runtime;

namespace PacketTiles.Game.Tests.Hosting;

/// <summary>The start-up wiring of the whole game against our server, from a fresh data folder on.</summary>
public sealed class StartUpWiringTests : IAsyncLifetime
{
    GameOnServer _game = null!;

    public Task InitializeAsync()
    {
        _game = GameOnServer.Start();
        return Task.CompletedTask;
    }

    public async Task DisposeAsync() => await _game.DisposeAsync();

    /// <summary>
    /// Event names in the order they were recorded.
    /// </summary>
    List<string?> TalkingDataEvents() => AnalyticsSdks.TalkingData.CallsOf("OnEvent").Select(c => c["eventId"]).ToList();

    // the served configuration group, changed in its file as an operator would
    void EditServedConfiguration(Action<JsonObject> edit)
    {
        var path = Path.Combine(_game.ServerDir, "gameconfig.json");
        var group = JsonNode.Parse(File.ReadAllText(path))!;
        // Each variant gets the same edit, so the outcome does not depend on which one the game is
        // given.
        foreach (var variant in group["configs"]!.AsArray()) edit(variant!.AsObject());
        File.WriteAllText(path, group.ToJsonString());
    }

    [Fact]
    public void A_first_start_loads_the_served_configuration_and_sets_up_the_ads_and_the_splash_from_it()
    {
        _game.Play("start\nsettle");

        // Only the first three events are fixed; others may follow.
        Assert.Equal(["EnterGame", "LoadConfig_Start", "LoadConfig_Success"], TalkingDataEvents().Take(3));
        var success = AnalyticsSdks.TalkingData.CallsOf("OnEvent")[2];
        // Settle lets no game or wall-clock time pass while the reply is on its way, so the load
        // is reported as taking 0.
        Assert.Equal("0", JsonNode.Parse(success["parameters"]!)!["time"]!.ToString());
        Assert.True(AdManager.Instance.needShowBanner);
        Assert.NotNull(AdManager.Instance.adAdapterInstance);
        Assert.Equal(1, PlayerPrefs.GetInt("enableSplash", 0));
        Assert.Equal("splash-main", PlayerPrefs.GetString("splashID", ""));
    }

    [Fact]
    public void A_tip_condition_the_evaluator_rejects_is_logged_and_the_banner_and_the_interstitial_still_come()
    {
        // The comparison has no right-hand side, so it cannot be evaluated. The file is changed
        // before the game starts and asks for it.
        EditServedConfiguration(v => v["tipCondition"] = "currentLevel >");

        // Settle alone passes no game time; the three seconds of waiting let the banner and the
        // interstitial come.
        var log = LogLines.Of(() => _game.Play("start\nsettle\nwait 3\nsettle"));

        Assert.Contains(log, l => l.StartsWith("start-up step \"tip condition\" failed", StringComparison.Ordinal));
        Assert.True(_game.App.World.Find("AdCanvas/Banner")!.activeInHierarchy);
        Assert.True(AdManager.Instance.canShowInterstitialAd());
    }

    [Fact]
    public void The_red_packets_start_from_the_group_drawn_on_the_first_run_and_a_later_run_keeps_it()
    {
        var first = LogLines.Of(() => _game.Play("start\nsettle"));
        // Same data folder, so the group drawn by the first run is still in the preferences.
        _game.Restart();
        var second = LogLines.Of(() => _game.Play("start\nsettle"));

        Assert.Contains("当前urls的长度为1", first);
        // The length of the list is logged when a group is drawn, so its absence shows that the
        // second run drew none.
        Assert.DoesNotContain(second, l => l.StartsWith("当前urls的长度为", StringComparison.Ordinal));
        Assert.Contains("当前urlsIndex为：0", second);
        // The default of -1 keeps a missing key from passing as group 0.
        Assert.Equal(0, PlayerPrefs.GetInt(GameConfigManager.UrlsKey, -1));
        Assert.True(RedPacketManager.Instance.isInit);
        Assert.True(RedPacketManager.Instance.playerId > 0);
    }

    [Fact]
    public void A_variant_without_red_packets_first_and_one_with_them_later_starts_them_once_from_the_later()
    {
        _game.Play("start\nsettle");
        var manager = GameConfigManager.Instance;
        // The ordinary start has already set this flag; clearing it lets the two variants be tried
        // as if none had started the red packets.
        manager.redPacketInitialized = false;
        var without = new GameConfig { openCashRed = false, Urls = [new UrlGroup { urls = [_game.ServerUrl + "/reward"] }] };
        var with = new GameConfig { openCashRed = true, Urls = without.Urls };

        manager.OnConfigLoaded(without);
        // Read between the calls, because the later variant sets the same flag.
        var startedEarly = manager.redPacketInitialized;
        manager.OnRemoteConfigLoaded(with);
        manager.OnRemoteConfigLoaded(with);

        Assert.False(startedEarly);
        Assert.True(manager.redPacketInitialized);
    }

    /// <summary>
    /// 30.5 is not whole, 0 is not above 0, and 3e9 is whole but beyond the int maximum of
    /// 2,147,483,647.
    /// </summary>
    [Theory]
    [InlineData(50f, true)]
    [InlineData(30.5f, false)]
    [InlineData(0f, false)]
    [InlineData(3e9f, false)]
    public void The_red_packets_offer_the_variants_cash_out_amount_and_start_on_no_other(float amount, bool starts)
    {
        _game.Play("start");
        var variant = new GameConfig { getCashLimit = amount, Urls = [new UrlGroup { urls = [_game.ServerUrl + "/reward"] }] };

        var log = LogLines.Of(() => GameConfigManager.Instance.InitRedPacket(variant));

        Assert.Equal(starts, RedPacketManager.Instance.isInit);
        // The variant holds a float and the manager an int: 50f arrives as exactly 50.
        if (starts) Assert.Equal(50, RedPacketManager.Instance.canGetCashLimit);
        else Assert.Contains(log, l => l.EndsWith("is not a whole number of yuan above 0: no red packets this run", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(5)]
    [InlineData(-7)]
    public void A_stored_group_the_served_list_no_longer_has_falls_back_to_the_first(int stored)
    {
        // The stored group is set before the start. One group is served, so 0 is the only valid
        // index: 5 lies past the end and -7 before the beginning.
        _game.Play($"pref int {GameConfigManager.UrlsKey} {stored}\nstart");
        var log = LogLines.Of(() => _game.Play("settle"));

        Assert.Contains(log, l => l.StartsWith($"stored red-packet server group {stored} is not among the 1 served", StringComparison.Ordinal));
        Assert.True(RedPacketManager.Instance.isInit);
    }
}
