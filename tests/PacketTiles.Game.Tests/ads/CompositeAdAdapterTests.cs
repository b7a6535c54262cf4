/*
 * Checks how the composite adapter spreads ad calls over several networks, and how the placement
 * queue groups placements by network. Both get a table of factories instead of the game's own, and
 * each fake adapter they make is kept in _made under its class name. A test runs init first, then
 * makes its calls and compares the notes each fake took. Those lists hold order and number, so one
 * readiness question too many fails as surely as a wrong show.
 */
using PacketTiles.Game.Ads;
using PacketTiles.Protocol.Config;
using PacketTiles.Runtime;

namespace PacketTiles.Game.Tests.Ads;

public sealed class CompositeAdAdapterTests : IDisposable
{
    readonly TestRun _run = new();
    readonly LogCapture _log = new();
    /// <summary>
    /// Filled as the factories run, so a name can be looked up here just after init has made its
    /// adapter.
    /// </summary>
    readonly Dictionary<string, FakeAdAdapter> _made = new();

    public void Dispose()
    {
        _log.Dispose();
        _run.Dispose();
    }

    // the tests' own adapter classes, reached by name as the game's are
    AdAdapterClasses Classes(params string[] names) =>
        new(names.ToDictionary(n => n, n => (Func<IAdAdapter>)(() => _made[n] = new FakeAdAdapter())));

    /// <summary>
    /// Kinds left out are off, so each test names just those a network serves.
    /// </summary>
    static AdConfig Network(string adID, bool reward = false, bool interstitial = false, bool banner = false) =>
        new() { adID = adID, enableReward = reward, enableInterstitial = interstitial, enableBanner = banner };

    [Fact]
    public void A_request_goes_to_the_networks_that_serve_its_kind_and_a_show_to_the_first_that_is_ready()
    {
        // The class name comes from the network's id, its first letter raised and "AdAdapter"
        // added: "first" gives "FirstAdAdapter".
        var composite = new CompositeAdAdapter(Classes("FirstAdAdapter", "SecondAdAdapter", "ThirdAdAdapter"));
        composite.init([
            Network("first", reward: true, banner: true),
            Network("second", reward: true, interstitial: true, banner: true),
            Network("third", interstitial: true),
        ]);
        var (first, second, third) = (_made["FirstAdAdapter"], _made["SecondAdAdapter"], _made["ThirdAdAdapter"]);
        second.RewardReady = true;
        // Drops the "init" notes, so that the lists below start with the first request.
        foreach (var fake in _made.Values) fake.Calls.Clear();

        Assert.True(composite.canShowRewardAd());
        composite.showRewardVideo(new AdShowListener(), "OpenRedPacket");
        composite.preloadRewardVideoAd(true, new AdLoadListener());
        composite.preloadInterstitialAd(1080, 1920, true, new AdLoadListener());
        composite.showInterstitialAd(new AdShowListener(), "Restart");
        composite.showBannerAd(0, 0, false, null);
        composite.hideBanner();

        // Asked twice, once by canShowRewardAd and once by the show itself. The banner goes to
        // this network alone, though the second serves banners too, while hideBanner reaches both.
        Assert.Equal(["canShowReward", "canShowReward", "preloadReward", "showBanner", "hideBanner"], first.Calls);
        Assert.Equal(["canShowReward", "canShowReward", "showReward OpenRedPacket", "preloadReward", "preloadInterstitial",
            "canShowInterstitial", "hideBanner"], second.Calls);
        // Neither this network nor the second is ready, so both are asked and no interstitial is
        // shown. It is never asked about rewards, which it does not serve.
        Assert.Equal(["preloadInterstitial", "canShowInterstitial"], third.Calls);
    }

    [Fact]
    public void With_nothing_ready_a_show_reaches_no_network_and_with_no_network_everything_is_quiet()
    {
        var composite = new CompositeAdAdapter(Classes("FirstAdAdapter"));
        composite.init([Network("first", reward: true, interstitial: true)]);
        var first = _made["FirstAdAdapter"];
        composite.showRewardVideo(new AdShowListener(), "OpenRedPacket");
        composite.showInterstitialAd(new AdShowListener(), "Restart");
        // The readiness notes begin with "canShow", so they pass; a show of either kind would not.
        Assert.DoesNotContain(first.Calls, c => c.StartsWith("show"));

        var empty = new CompositeAdAdapter(Classes());
        empty.init([]);
        Assert.False(empty.canShowRewardAd());
        Assert.False(empty.canShowInterstitialAd());
        empty.preloadRewardVideoAd(true, new AdLoadListener());
        empty.showBannerAd(0, 0, false, null);
        Assert.Null(empty.getConfig());
    }

    [Fact]
    public void A_network_without_an_adapter_class_costs_only_its_own_entry()
    {
        var composite = new CompositeAdAdapter();
        // "foo" stands in the middle to prove that the entry after it is still set up. "uparpu"
        // and "Uparpu" lead to the same class, and each is found again under its own spelling.
        composite.init([AdRun.Uparpu(), new AdConfig { adID = "foo", enableReward = true }, new AdConfig { adID = "Uparpu", rewardID = "r-2" }]);

        Assert.IsType<UparpuAdAdapter>(composite.GetAdAdapter("uparpu"));
        Assert.IsType<UparpuAdAdapter>(composite.GetAdAdapter("Uparpu"));
        Assert.Null(composite.GetAdAdapter("foo"));
        Assert.Equal(["Initialize Ad:uparpu", "Initialize Ad:foo", "Initialize Ad:Uparpu"], _log.Texts(t => t.StartsWith("Initialize Ad:")));
        Assert.Equal(["AdAdapter is Null![adID=foo]"], _log.Texts(LogLevel.Error));
    }

    /// <summary>
    /// With the suffix added, the last id spells the full name of FooAdAdapter, a type that is
    /// loaded here. A lookup among all loaded types would find it; the game's table must give null.
    /// </summary>
    [Theory]
    [InlineData("foo")]
    [InlineData("FakeAdAdapter")]
    [InlineData("PacketTiles.Game.Tests.Ads.Foo")]
    public void Only_the_games_own_adapter_classes_are_ever_made(string adID) =>
        Assert.Null(AdAdapterClasses.Game.Create(adID));

    [Fact]
    public void The_placement_queue_gathers_placements_per_network_and_preloads_one_placement_per_call_in_turn()
    {
        var queue = new QueueAdAdapter(Classes("AAdAdapter", "BAdAdapter"));
        queue.init(2, 2, [
            new AdPlacementConfig { adID = "a", placementID = "p1", type = AdType.REWARD_AD },
            new AdPlacementConfig { adID = "a", placementID = "p2", type = AdType.REWARD_AD },
            new AdPlacementConfig { adID = "b", placementID = "p3", type = AdType.INTERSTITIAL },
        ]);
        var (a, b) = (_made["AAdAdapter"], _made["BAdAdapter"]);
        // Placements of one type are joined with a comma into one id field, and a kind without
        // placements stays off.
        Assert.Equal(("p1,p2", true, false), (a.Config.rewardID, a.Config.enableReward, a.Config.enableInterstitial));
        Assert.Equal(("p3", true, false), (b.Config.interstitialID, b.Config.enableInterstitial, b.Config.enableReward));

        // Three calls over p1 and p2 wrap round to p1 again; the single p3 follows itself.
        for (var i = 0; i < 3; i++) queue.preloadRewardVideoAd(true, new AdLoadListener());
        for (var i = 0; i < 2; i++) queue.preloadInterstitialAd(1080, 1920, true, new AdLoadListener());

        Assert.Equal(["init a", "preloadReward p1", "preloadReward p2", "preloadReward p1"], a.Calls);
        Assert.Equal(["init b", "preloadInterstitial p3", "preloadInterstitial p3"], b.Calls);
        Assert.Same(a, queue.getAdAdapter("a"));
        // The queue refuses this question with an exception instead of answering false, so a
        // caller cannot use it like the composite.
        Assert.Throws<NotSupportedException>(() => queue.canShowRewardAd());
    }
}
