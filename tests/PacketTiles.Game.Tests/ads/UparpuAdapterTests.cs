/*
 * Checks the mediation adapter: its busy state, its readiness before a show, the placing of its
 * banner, and how the SDK's reports are logged, tracked and passed to listeners. A test picks the
 * network's load time, makes an adapter through AdRun and then preloads and shows, or fires a
 * report by hand. The reward and interstitial callbacks each hold a busy flag with its start time,
 * which a preload sets and a failure or close clears. Reports come in on the SDK's thread, so
 * tests run Deliver or a frame before they look at what reaches the main loop.
 */
using PacketTiles.Game.Ads;
using PacketTiles.Game.Foundation;
using PacketTiles.Game.Platform.Ads;
using PacketTiles.Game.Tests.Tracking;
using PacketTiles.Game.Tracking;

namespace PacketTiles.Game.Tests.Ads;

public sealed class UparpuAdapterTests : IDisposable
{
    readonly AdRun _ads = new();
    readonly RecordingTracker _events = new([]);

    /// <summary>
    /// Field initializers run before this body, so the run already exists when the tracker is
    /// registered.
    /// </summary>
    public UparpuAdapterTests() => DataTrackingManager.Instance.RegisterTracker(_events);

    public void Dispose() => _ads.Dispose();

    /// <summary>
    /// Gives back the call instead of making it, so that a test can repeat the same preload, each
    /// time with a new listener.
    /// </summary>
    static Action Preload(UparpuAdAdapter adapter, string kind) => kind == "reward"
        ? () => adapter.preloadRewardVideoAd(true, new AdLoadListener())
        : () => adapter.preloadInterstitialAd(1080, 1920, true, new AdLoadListener());

    static UparpuLoadCallback Callback(UparpuAdAdapter adapter, string kind) =>
        kind == "reward" ? adapter.rewardCallback : adapter.interstitialCallback;

    /// <summary>
    /// loadTimeout is in seconds, waitMs in milliseconds. 29,999 ms is still busy and exactly
    /// 30,000 is timed out, while 0 means no time-out even after an hour. The last row guards the
    /// conversion: 2,147,484 s is 2,147,484,000 ms, above the int maximum of 2,147,483,647, so an
    /// int product would wrap to a negative time-out and end the busy state at once.
    /// </summary>
    [Theory]
    [InlineData("reward", 30, 29_999, false)]
    [InlineData("reward", 30, 30_000, true)]
    [InlineData("interstitial", 30, 30_000, true)]
    [InlineData("interstitial", 0, 3_600_000, false)]
    [InlineData("reward", 2_147_484, 30_000, false)]
    public void A_load_that_never_answers_keeps_its_kind_busy_until_the_load_time_out(string kind, int loadTimeout, int waitMs, bool newLoad)
    {
        // No report ever comes, so the time-out alone can end the busy state.
        _ads.Network.LoadTime = Timeout.InfiniteTimeSpan;
        var adapter = _ads.Adapter(AdRun.Uparpu(loadTimeout));
        var preload = Preload(adapter, kind);
        var busy = Callback(adapter, kind);

        preload();
        // The fake clock has not moved since the preload, so the two times can be compared
        // exactly.
        var began = GameUtils.CurrentTimeMillis();
        Assert.Equal((true, began), (busy.isBusy, busy.StartBusyTime));
        _ads.Run.Clock.Advance(TimeSpan.FromMilliseconds(waitMs));
        preload();

        // The second preload either loads again, after logging the time-out, or is skipped as
        // busy; the three counts rule out both happening.
        Assert.Equal(newLoad ? 2 : 1, _ads.Count("preload uparpu " + kind + " Ad!"));
        Assert.Equal(newLoad ? 1 : 0, _ads.Count("uparpu " + kind + " load time out, clear busy state!"));
        Assert.Equal(newLoad ? 0 : 1, _ads.Count("uparpu " + kind + " ad is busy, skip load!"));
        // A new load starts a new busy period, but a skipped one must not move the start, or
        // repeated preloads would put the time-out off for ever.
        Assert.Equal(newLoad ? began + waitMs : began, busy.StartBusyTime);
    }

    [Fact]
    public void Without_a_load_time_out_the_log_says_once_that_later_loads_wait()
    {
        _ads.Network.LoadTime = Timeout.InfiniteTimeSpan;
        var adapter = _ads.Adapter(AdRun.Uparpu(loadTimeout: 0));
        for (var i = 0; i < 4; i++) adapter.preloadRewardVideoAd(true, new AdLoadListener());

        // The first of the four calls loads and the other three are skipped, yet the warning comes
        // once, not three times.
        Assert.Equal(3, _ads.Count("uparpu reward ad is busy, skip load!"));
        Assert.Equal(1, _ads.Count("uparpu reward busy state has no time-out (loadTimeout 0): later loads wait until a report clears it"));
    }

    // each round starts busy or idle, then the main loop sets the flag as the SDK's thread clears it; a flag left set
    // with no start time could never time out. Both kinds keep it in the same base.
    [Fact]
    public void The_busy_flag_set_and_cleared_at_once_from_two_threads_is_never_left_set_without_its_start_time()
    {
        const int rounds = 100_000;
        var busy = _ads.Adapter(AdRun.Uparpu()).rewardCallback;
        // The two threads meet twice a round: first to let both writes go at the same moment, then
        // to be sure both are done before the flag is read.
        using var together = new Barrier(2);
        var sdk = new Thread(() =>
        {
            // Both loops must run the same number of rounds, or one thread would wait at the
            // barrier for ever.
            for (var i = 0; i < rounds; i++)
            {
                together.SignalAndWait();
                busy.isBusy = false;
                together.SignalAndWait();
            }
        });
        sdk.Start();
        var leftWithoutStart = 0;
        for (var i = 0; i < rounds; i++)
        {
            // Even rounds start busy and odd ones idle, so the set is tried on a flag that is
            // already on and on one that is off. The other thread is waiting at the barrier here,
            // so this write does not race.
            busy.isBusy = i % 2 == 0;
            together.SignalAndWait();
            busy.isBusy = true;
            together.SignalAndWait();
            // Either write may win: idle is fine, and so is busy with a start time. Busy with
            // start time 0 is the one broken outcome, as its age could not be reckoned.
            if (busy.isBusy && busy.StartBusyTime == 0) leftWithoutStart++;
        }
        sdk.Join();

        Assert.Equal(0, leftWithoutStart);
    }

    [Fact]
    public void A_show_before_the_load_answers_is_dropped_and_a_loaded_ad_is_not_loaded_again_but_shown()
    {
        _ads.Network.LoadTime = TimeSpan.FromSeconds(2);
        var adapter = _ads.Adapter(AdRun.Uparpu());
        adapter.preloadInterstitialAd(1080, 1920, true, new AdLoadListener());
        // Halfway through the 2 seconds of loading, so the show below finds nothing ready.
        _ads.Pass(1);
        var early = new AdShowListener { onAdShowListener = _ => Assert.Fail("nothing was ready to show") };
        adapter.showInterstitialAd(early, "Restart");
        _ads.Deliver();
        Assert.Null(_ads.Network.FullScreen);
        // Together with the second before, this passes the 2 seconds, and the ad is loaded.
        _ads.Pass(1.1);
        adapter.preloadInterstitialAd(1080, 1920, true, new AdLoadListener());
        adapter.showInterstitialAd(new AdShowListener(), "Restart");
        _ads.Deliver();

        Assert.Equal(1, _ads.Count("preload uparpu interstitial Ad!"));
        // A loaded report leaves the kind busy, so readiness has to be checked before the busy
        // flag to log this line and not the busy one.
        Assert.Equal(1, _ads.Count("uparpu interstitial ad is ready, skip load!"));
        // One line for each show. The preloads add none, so their own check for a ready ad does
        // not log this.
        Assert.Equal(["Uparpu canShowInterstitialAd interstitialID:interstitial-1 canShow:False",
            "Uparpu canShowInterstitialAd interstitialID:interstitial-1 canShow:True"],
            _ads.Lines.Where(l => l.StartsWith("Uparpu canShow")));
        Assert.Equal(FullScreenKind.Interstitial, _ads.Network.FullScreen?.Kind);
        Assert.Equal(("Uparpu_Interstitial_Show", "Restart"), (_events.Events[^1].name, _events.Events[^1].parameters!["position"]));
    }

    [Fact]
    public void A_kind_that_is_switched_off_cannot_show_and_says_nothing()
    {
        var config = AdRun.Uparpu();
        // Switched off before the adapter is made, because the configuration is handed over at
        // init.
        config.enableReward = false;
        var adapter = _ads.Adapter(config);
        adapter.preloadRewardVideoAd(true, new AdLoadListener());

        Assert.False(adapter.canShowRewardAd());
        // Both words are looked for in any case, which covers the "uparpu reward" lines as well as
        // the "UparpuRewardCallback" ones.
        Assert.DoesNotContain(_ads.Lines, l => l.Contains("reward", StringComparison.OrdinalIgnoreCase) && l.Contains("uparpu", StringComparison.OrdinalIgnoreCase));
    }

    /// <summary>
    /// An earlier reward report or the flag on the close is enough for onClose; with neither, the
    /// close goes to onDissmiss.
    /// </summary>
    public static TheoryData<bool, bool, string> RewardCloses => new()
    {
        { true, false, "close" },
        { false, true, "close" },
        { false, false, "dismiss" },
    };

    [Theory]
    [MemberData(nameof(RewardCloses))]
    public void A_rewarded_close_reaches_onClose_after_a_reward_else_onDissmiss_on_the_main_loop(bool earned, bool isReward, string heard)
    {
        _ads.Network.LoadTime = TimeSpan.Zero;
        var adapter = _ads.Adapter(AdRun.Uparpu());
        adapter.preloadRewardVideoAd(true, new AdLoadListener());
        var calls = new List<(string call, int thread)>();
        // Keeps the thread with each call, as the test is about where a listener runs as well as
        // which one.
        void Note(string call) => calls.Add((call, Environment.CurrentManagedThreadId));
        adapter.showRewardVideo(new AdShowListener
        {
            onAdShowListener = _ => Note("show"),
            onCloseListener = id => Note("close " + id),
            onDissmissListener = id => Note("dismiss " + id),
        }, "OpenRedPacket");
        _ads.Deliver();

        if (earned) _ads.Network.Fire(new SdkReport(AdReport.RewardEarned, "reward-1"));
        _ads.Network.Fire(new SdkReport(AdReport.RewardClosed, "reward-1", IsReward: isReward));
        Assert.True(_ads.Network.WaitForReports(TimeSpan.FromSeconds(10)));
        // The close has been reported by now but its listener has not run: it waits for the next
        // frame of the main loop.
        Assert.Equal(["show"], calls.Select(c => c.call));
        _ads.Step();

        Assert.Equal(["show", heard + " reward-1"], calls.Select(c => c.call));
        // onAdShowListener runs on the SDK's thread and the close listeners on the main one, so a
        // show listener must not count on being in the main loop.
        Assert.NotEqual(_ads.MainThread, calls[0].thread);
        Assert.Equal(_ads.MainThread, calls[1].thread);
        Assert.False(adapter.rewardCallback.isBusy);
    }

    /// <summary>
    /// For 1080x1920 the width is 0.85 x 1080 = 918, the height 918 x 50 / 320 = 143.4, cut to 143,
    /// x is (1080 - 918) / 2 = 81 and y is 1920 - 143 = 1777. Fractions are dropped, not rounded:
    /// 540x960 gives a height of 71.7, cut to 71, and an x of 40.5, cut to 40. For 1000x1500 the
    /// layout is 843.75 wide, which makes the banner 717.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 81, 1777, 918, 143)]
    [InlineData(540, 960, 40, 889, 459, 71)]
    [InlineData(720, 1280, 54, 1185, 612, 95)]
    // taller than a phone: the layout is as wide as the window
    [InlineData(360, 800, 27, 753, 306, 47)]
    // wider: the layout is 1080/1920 of the window's height wide
    [InlineData(1000, 1500, 141, 1388, 717, 112)]
    [InlineData(1000, 600, 357, 556, 286, 44)]
    [InlineData(1920, 1080, 702, 1000, 516, 80)]
    public void The_banner_is_85_percent_of_the_portrait_layout_wide_in_the_320_by_50_shape_centred_on_the_bottom_edge(
        int width, int height, int x, int y, int w, int h) =>
        Assert.Equal(new PixelRect(x, y, w, h), UparpuAdAdapter.BannerRect(width, height));

    [Fact]
    public void A_banner_asked_for_before_it_loaded_is_placed_once_loaded_and_later_shown_again_where_it_was()
    {
        _ads.Network.LoadTime = TimeSpan.FromSeconds(1);
        var adapter = _ads.Adapter(AdRun.Uparpu());
        // Nothing is loaded yet, so no banner appears; the request is kept and carried out when
        // the load answers, without a second call.
        adapter.showBannerAd(0, 0, false, null);
        Assert.Null(_ads.Network.Banner);
        _ads.Pass(1.1);
        _ads.Deliver();

        Assert.Equal(new PlacedAd("banner-1", new PixelRect(81, 1777, 918, 143), true), _ads.Network.Banner);
        Assert.True(_ads.Logged("Show BannerAd screenWidth:1080, screenHeight:1920"));
        adapter.hideBanner();
        // Hiding keeps the banner and its place and just turns it invisible, which is why it can
        // come back without a load.
        Assert.False(_ads.Network.Banner!.Visible);

        // the first placement again, which the network keeps at the bottom of the resized window: a new placement
        // for 540x960 would be (40, 889, 459, 71)
        _ads.Backend.ScreenSize = new(540, 960);
        adapter.showBannerAd(0, 0, false, null);
        // The old placement at half size: a height of 143 / 2 = 71.5 becomes 72, and y is 960 - 72
        // = 888. A new placement would differ by that one pixel, which is how the two are told
        // apart.
        Assert.Equal(new PlacedAd("banner-1", new PixelRect(40, 888, 459, 72), true), _ads.Network.Banner);
    }

    /// <summary>
    /// Each row gives a report, the exact log line it must cause, and the event and position it
    /// must track, or null where nothing is tracked. The line is compared whole, so the space at
    /// the end of the "onAdAutoRefresh " row counts.
    /// </summary>
    public static TheoryData<AdReport, string, string?, string?> Reports => new()
    {
        { AdReport.InitSucceeded, "Uparpu Init Success!", null, null },
        { AdReport.InitFailed, "Uparpu Init Fail! no fill", null, null },
        { AdReport.RewardLoaded, "UparpuRewardCallback onRewardedVideoAdLoaded", null, null },
        { AdReport.RewardLoadFailed, "UparpuRewardCallback onRewardedVideoAdLoadFail 4001 no fill", null, null },
        { AdReport.RewardPlayStarted, "UparpuRewardCallback onRewardedVideoAdPlayStart", "Uparpu_RewardedVideo_Show", "OpenRedPacket" },
        { AdReport.RewardPlayEnded, "UparpuRewardCallback onRewardedVideoAdPlayEnd", null, null },
        { AdReport.RewardPlayFailed, "UparpuRewardCallback onRewardedVideoAdPlayFail 4001 no fill", null, null },
        { AdReport.RewardClosed, "UparpuRewardCallback onRewardedVideoAdPlayClosed isReward:True", null, null },
        { AdReport.RewardClicked, "UparpuRewardCallback onRewardedVideoAdPlayClicked", "Uparpu_RewardedVideo_Click", "OpenRedPacket" },
        { AdReport.RewardEarned, "UparpuRewardCallback onReward", null, null },
        { AdReport.InterstitialLoaded, "UparpuInterstitialCallback onInterstitialAdLoad unitID:interstitial-1", null, null },
        { AdReport.InterstitialLoadFailed, "UparpuInterstitialCallback onInterstitialAdLoadFail 4001 no fill", null, null },
        { AdReport.InterstitialShown, "UparpuInterstitialCallback onInterstitialAdShow", "Uparpu_Interstitial_Show", "Restart" },
        { AdReport.InterstitialShowFailed, "UparpuInterstitialCallback onInterstitialAdFailedToShow", null, null },
        { AdReport.InterstitialClosed, "UparpuInterstitialCallback onInterstitialAdClose", null, null },
        { AdReport.InterstitialClicked, "UparpuInterstitialCallback onInterstitialAdClick", "Uparpu_Interstitial_Click", "Restart" },
        { AdReport.InterstitialVideoStarted, "UparpuInterstitialCallback onInterstitialAdStartPlayingVideo", null, null },
        { AdReport.InterstitialVideoEnded, "UparpuInterstitialCallback onInterstitialAdEndPlayingVideo", null, null },
        { AdReport.InterstitialVideoFailed, "UparpuInterstitialCallback onInterstitialAdFailedToPlayVideo 4001 no fill", null, null },
        { AdReport.BannerLoaded, "UparpuBannerCallback onAdLoad", null, null },
        { AdReport.BannerLoadFailed, "UparpuBannerCallback onAdLoadFail 4001 no fill", null, null },
        { AdReport.BannerImpression, "UparpuBannerCallback onAdImpress", "Uparpu_Banner_Show", "OpenRedPacket" },
        { AdReport.BannerClicked, "UparpuBannerCallback onAdClick", "Uparpu_Banner_Click", "OpenRedPacket" },
        { AdReport.BannerRefreshed, "UparpuBannerCallback onAdAutoRefresh ", null, null },
        { AdReport.BannerRefreshFailed, "UparpuBannerCallback onAdAutoRefreshFail 4001 no fill", null, null },
        { AdReport.BannerClosed, "UparpuBannerCallback onAdClose", null, null },
    };

    // which reports end a busy period: the failures and the closes
    static readonly AdReport[] ClearingBusy =
    [
        AdReport.RewardLoadFailed, AdReport.RewardPlayFailed, AdReport.RewardClosed, AdReport.InterstitialLoadFailed,
        AdReport.InterstitialShowFailed, AdReport.InterstitialClosed, AdReport.InterstitialVideoFailed,
    ];

    [Theory]
    [MemberData(nameof(Reports))]
    public void Every_report_is_logged_in_its_words_and_the_shows_and_clicks_are_tracked_with_their_position(
        AdReport report, string line, string? eventName, string? position)
    {
        _ads.Network.LoadTime = TimeSpan.Zero;
        var adapter = _ads.Adapter(AdRun.Uparpu());
        // Both kinds are shown first so that their positions are set before the report is fired.
        // The rewarded ad is closed in between to make room for the interstitial, and the null
        // listeners show that reports manage without one.
        adapter.preloadRewardVideoAd(true, new AdLoadListener());
        adapter.showRewardVideo(null, "OpenRedPacket");
        _ads.Network.CloseFullScreen();
        adapter.preloadInterstitialAd(1080, 1920, true, new AdLoadListener());
        adapter.showInterstitialAd(null, "Restart");
        _ads.Deliver();
        var kind = SdkReport.KindOf(report);
        // Banner and init reports have no busy flag here, so for them this stays null and the last
        // check is left out.
        UparpuLoadCallback? busy = kind == AdKind.RewardedVideo ? adapter.rewardCallback : kind == AdKind.Interstitial ? adapter.interstitialCallback : null;
        // Set by hand, so that every row starts busy whatever the shows above left behind.
        if (busy != null) busy.isBusy = true;
        // Counts taken before the report, so that lines and events of the preparation are skipped
        // below.
        var before = (_ads.Lines.Count, _events.Events.Count);

        var unit = kind switch { AdKind.RewardedVideo => "reward-1", AdKind.Interstitial => "interstitial-1", AdKind.Banner => "banner-1", _ => "" };
        // Every report carries the same code, text and reward flag; the expected lines show which
        // reports make use of them.
        _ads.Network.Fire(new SdkReport(report, unit, "4001", "no fill", IsReward: true));
        _ads.Deliver();

        // The capital matters: the adapter's own "uparpu ..." lines begin in lower case and are
        // passed over.
        Assert.Equal(line, _ads.Lines.Skip(before.Item1).First(l => l.StartsWith("Uparpu")));
        var tracked = _events.Events.Skip(before.Item2).Where(e => e.name.StartsWith("Uparpu_")).Select(e => (e.name, e.parameters!["position"]));
        // Compares the whole list, so a report that tracks an event twice, or one it should not,
        // fails as well.
        Assert.Equal(eventName == null ? [] : [(eventName, position!)], tracked);
        // Tested both ways: failures and closes must clear the flag, and others such as loaded,
        // clicked or earned must leave it set.
        if (busy != null) Assert.Equal(!ClearingBusy.Contains(report), busy.isBusy);
    }
}
