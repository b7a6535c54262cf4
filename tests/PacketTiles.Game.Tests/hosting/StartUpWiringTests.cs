using System.Text.Json.Nodes;
using PacketTiles.Game.Ads;
using PacketTiles.Game.Config;
using PacketTiles.Game.Platform.Analytics;
using PacketTiles.Game.Tests.Foundation;
using PacketTiles.Runtime;

namespace PacketTiles.Game.Tests.Hosting;

/// <summary>The start-up wiring of the whole game against our server, from a fresh data folder on.</summary>
public sealed class StartUpWiringTests : IAsyncLifetime
{
    GameOnServer _game = null!;

    public async Task InitializeAsync() => _game = await GameOnServer.StartAsync();

    public async Task DisposeAsync() => await _game.DisposeAsync();

    List<string?> TalkingDataEvents() => AnalyticsSdks.TalkingData.CallsOf("OnEvent").Select(c => c["eventId"]).ToList();

    // the served configuration group, changed in its file as an operator would
    void EditServedConfiguration(Action<JsonObject> edit)
    {
        var path = Path.Combine(_game.ServerDir, "gameconfig.json");
        var group = JsonNode.Parse(File.ReadAllText(path))!;
        foreach (var variant in group["configs"]!.AsArray()) edit(variant!.AsObject());
        File.WriteAllText(path, group.ToJsonString());
    }

    [Fact]
    public void A_first_start_loads_the_served_configuration_and_sets_up_the_ads_and_the_splash_from_it()
    {
        _game.Play("start\nsettle");

        Assert.Equal(["EnterGame", "LoadConfig_Start", "LoadConfig_Success"], TalkingDataEvents().Take(3));
        var success = AnalyticsSdks.TalkingData.CallsOf("OnEvent")[2];
        Assert.Equal("0", JsonNode.Parse(success["parameters"]!)!["time"]!.ToString());
        Assert.True(AdManager.Instance.needShowBanner);
        Assert.NotNull(AdManager.Instance.adAdapterInstance);
        Assert.Equal(1, PlayerPrefs.GetInt("enableSplash", 0));
        Assert.Equal("splash-main", PlayerPrefs.GetString("splashID", ""));
    }

    [Fact]
    public void A_tip_condition_the_evaluator_rejects_is_logged_and_the_banner_and_the_interstitial_still_come()
    {
        EditServedConfiguration(v => v["tipCondition"] = "currentLevel >");

        var log = LogLines.Of(() => _game.Play("start\nsettle\nwait 3\nsettle"));

        Assert.Contains(log, l => l.StartsWith("start-up step \"tip condition\" failed", StringComparison.Ordinal));
        Assert.True(_game.App.World.Find("AdCanvas/Banner")!.activeInHierarchy);
        Assert.True(AdManager.Instance.canShowInterstitialAd());
    }
}
