/*
 * Checks the AdManager facade on its own: when it preloads, what it reports and counts, and how it
 * wraps a caller's listener. AdRun supplies the world and its time, FakeAdAdapter writes down the
 * calls that reach the network, and RecordingTracker keeps the events sent through
 * DataTrackingManager. UseFakeNetwork puts the configuration and the adapter straight into the
 * manager; a test that skips it sees the state before InitAd. Time moves only by Pass, so the
 * preload loops can be followed second by second.
 */
using PacketTiles.Game.Ads;
using PacketTiles.Game.Tests.Tracking;
using PacketTiles.Game.Tracking;
using PacketTiles.Protocol.Config;
using PacketTiles.Runtime;

namespace PacketTiles.Game.Tests.Ads;

public sealed class AdManagerTests : IDisposable
{
    readonly AdRun _ads = new();
    readonly RecordingTracker _events = new([]);
    readonly FakeAdAdapter _network = new() { Config = { adID = "fake", enableReward = true, enableInterstitial = true } };

    /// <summary>
    /// Field initialisers run before this body, so the ad run already exists when the tracker is
    /// registered.
    /// </summary>
    public AdManagerTests() => DataTrackingManager.Instance.RegisterTracker(_events);

    public void Dispose() => _ads.Dispose();

    /// <summary>
    /// Looked up at each use and not kept in a field, so a test works with the manager that is
    /// current at that moment.
    /// </summary>
    static AdManager Ads => AdManager.Instance;

    // the facade on a network of the test's own, as InitAd leaves it
    void UseFakeNetwork(GameConfig? config = null)
    {
        // An interval of 0 ends a preload loop after its first pass, so by default no later pass
        // adds calls to the fake's list.
        Ads.gameConfig = config ?? new GameConfig { adLoadInterval = 0 };
        Ads.adAdapterInstance = _network;
    }

    List<string> EventNames => _events.Events.Select(e => e.name).ToList();

    [Fact]
    public void Before_InitAd_nothing_can_show_nothing_is_reported_and_the_banner_is_only_remembered()
    {
        Assert.False(Ads.canShowInterstitialAd());
        // Passing true asks for a report, yet the event list below must stay empty.
        Assert.False(Ads.canShowRewardAd(true));
        Ads.showBannerAd();

        Assert.True(Ads.needShowBanner);
        Assert.Empty(_events.Events);
    }

    /// <summary>
    /// Within the 35 seconds that pass, an interval of 10 gives passes at 0, 10, 20 and 30, the
    /// next being due at 40; an interval of 0 gives only the first.
    /// </summary>
    [Theory]
    [InlineData(10, new[] { 0.0, 10, 20, 30 })]
    [InlineData(0, new[] { 0.0 })]
    public void The_preload_loops_pass_once_at_once_and_then_every_interval(int interval, double[] passes)
    {
        UseFakeNetwork(new GameConfig { adLoadInterval = interval });
        var at = new List<double>();
        var start = _ads.World.Clock.realtimeSinceStartup;
        // lines of this test's world only: tests beside it preload too
        void Note(string text, string stack, LogLevel level)
        {
            // IsActive is tested before Current is read. Rounding to a tenth of a second hides the
            // small offset of the frame in which a pass falls.
            if (text == "preload reward video!" && World.IsActive && World.Current == _ads.World)
                at.Add(Math.Round(_ads.World.Clock.realtimeSinceStartup - start, 1));
        }
        Log.MessageReceived += Note;
        try
        {
            Ads.preloadAd();
            _ads.Pass(35);
        }
        finally
        {
            // Taken off even when the test fails, or the handler would go on hearing the log lines
            // of later tests.
            Log.MessageReceived -= Note;
        }

        Assert.Equal(passes, at);
        // The log line above marks rewarded passes only; the counts of calls show that the
        // interstitial loop kept the same rhythm.
        Assert.Equal(passes.Length, _network.Calls.Count(c => c == "preloadInterstitial"));
        Assert.Equal(passes.Length, _network.Calls.Count(c => c == "preloadReward"));
    }

    [Fact]
    public void The_interval_is_read_again_at_every_pass()
    {
        // Kept in a local because the manager holds this same object, so changing it below changes
        // what the loop reads.
        var config = new GameConfig { adLoadInterval = 5 };
        UseFakeNetwork(config);
        Ads.preloadRewardAd();
        _ads.Pass(6);
        // the wait under way keeps its 5 s; the pass after it reads 0 and is the last
        config.adLoadInterval = 0;
        _ads.Pass(20);

        // The passes fall at 0, 5 and 10 seconds. The change to 0 comes at 6 seconds, during the
        // second wait, and so ends the loop only at the third pass.
        Assert.Equal(3, _network.Calls.Count(c => c == "preloadReward"));
    }

    [Fact]
    public void Can_show_answers_are_reported_the_rewarded_one_only_when_asked_to()
    {
        UseFakeNetwork();
        _network.InterstitialReady = true;

        Assert.True(Ads.canShowInterstitialAd());
        Assert.False(Ads.canShowRewardAd(false));
        Assert.False(Ads.canShowRewardAd(true));

        // Three questions give two events: the rewarded one asked with false left none. The
        // answers are compared as text, hence the capital letters.
        Assert.Equal([("CanShowInterstitial", "True"), ("CanShowReward", "False")],
            _events.Events.Select(e => (e.name, e.parameters!["canShow"])));
    }

    [Fact]
    public void Every_show_request_is_reported_and_counted_after_the_adapter_call_even_when_nothing_shows()
    {
        UseFakeNetwork();
        // The fake notes the value stored under this key at the moment it is called, which shows
        // whether counting comes before or after the adapter call.
        _network.CountKey = "InterstitialShowCount";
        Ads.ShowInterstitialWithKey(null, "Restart");
        Ads.ShowInterstitialWithKey(null, "Restart");
        // Taken now, because the rewarded request below replaces the fake's listener.
        var interstitialListener = _network.Listener;
        _network.CountKey = "RewardShowCount";
        Ads.ShowRewardBasedVideoWithKey(null, "OpenRedPacket");

        // The first interstitial sees 0 and the second 1, so each show is counted only once the
        // adapter has returned.
        Assert.Equal(["showInterstitial Restart count 0", "showInterstitial Restart count 1", "showReward OpenRedPacket count 0"],
            _network.Calls.Where(c => c.StartsWith("show")));
        Assert.Equal((2, 1), (PlayerPrefs.GetInt("InterstitialShowCount", 0), PlayerPrefs.GetInt("RewardShowCount", 0)));
        Assert.Equal(["Interstitial_RequestShow", "Interstitial_RequestShow", "RewardVideo_ReqeustShow"], EventNames);
        // an interstitial always gets a listener; a rewarded video's empty one goes on as it is
        Assert.NotNull(interstitialListener);
        Assert.Null(_network.Listener);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void With_preload_after_close_the_callers_handler_runs_first_and_then_one_preload_of_the_same_kind(bool interstitial)
    {
        UseFakeNetwork(new GameConfig { adLoadInterval = 0, preloadAdAfterClose = true });
        var order = new List<string>();
        _network.Calls.Clear();
        var listener = new AdShowListener
        {
            onCloseListener = id => order.Add("close " + id + " " + _network.Calls.Count),
            onDissmissListener = id => order.Add("dismiss " + id + " " + _network.Calls.Count),
        };
        if (interstitial) Ads.ShowInterstitialWithKey(listener, "Restart");
        else Ads.ShowRewardBasedVideoWithKey(listener, "OpenRedPacket");
        // Drops the show call, so the counts that the handlers write down include preloads only.
        _network.Calls.Clear();

        _network.Listener!.onClose("unit");
        _network.Listener.onDissmiss("unit");

        var preload = interstitial ? "preloadInterstitial" : "preloadReward";
        // The close handler sees 0 calls, so its preload had not run yet; the dismiss handler sees
        // 1, the preload that followed the close.
        Assert.Equal(["close unit 0", "dismiss unit 1"], order);
        Assert.Equal([preload, preload], _network.Calls);
    }

    [Fact]
    public void Without_a_ready_ad_ShowAD_runs_the_fail_action_once_for_a_rewarded_video_and_nothing_for_an_interstitial()
    {
        UseFakeNetwork();
        var failed = 0;
        // The fake has no ad ready here. False asks for a rewarded video, true on the next line
        // for an interstitial, and both share one counter, so a total of 1 means that the
        // interstitial did not run its fail action.
        AdUtils.ShowAD(new AdShowListener(), "OpenRedPacket", false, () => failed++, null);
        AdUtils.ShowAD(new AdShowListener(), "Restart", true, () => failed++, "pos2");

        Assert.Equal(1, failed);
        Assert.DoesNotContain(_network.Calls, c => c.StartsWith("show"));
        Assert.DoesNotContain("RewardVideo_ReqeustShow", EventNames);
    }
}
