/*
 * Checks the simulated AdNetwork below the facade: loading, showing, closing and the reports it
 * sends to SDK listeners. Pass moves the run's time, while the reports travel on a worker thread,
 * so a test calls Deliver before it reads what the listener heard. The rewarded unit r and the
 * interstitial unit i share one listener, which puts the reports of both kinds into one ordered
 * list.
 */
using PacketTiles.Game.Platform.Ads;
using PacketTiles.Runtime;

namespace PacketTiles.Game.Tests.Ads;

public sealed class AdNetworkTests : IDisposable
{
    readonly AdRun _ads = new();
    readonly RecordingSdkListener _listener = new();

    public AdNetworkTests()
    {
        _ads.Network.SetListener(AdKind.RewardedVideo, "r", _listener);
        _ads.Network.SetListener(AdKind.Interstitial, "i", _listener);
        _ads.Network.StartBeating();
    }

    public void Dispose() => _ads.Dispose();

    AdNetwork Network => _ads.Network;

    /// <summary>
    /// Waits up to 10 seconds for the reports under way and fails the test if they do not get
    /// through.
    /// </summary>
    void Deliver() => Assert.True(Network.WaitForReports(TimeSpan.FromSeconds(10)));

    /// <summary>
    /// Rates of 1 and 0 take chance out of the result: the load is sure to fill or sure to fail.
    /// </summary>
    [Theory]
    [InlineData(1.0, true, "loaded r")]
    [InlineData(0.0, false, "loadFail r 4001 no fill")]
    public void A_load_answers_after_the_load_time_by_the_fill_rate_on_a_worker_thread(double fillRate, bool ready, string report)
    {
        Network.LoadTime = TimeSpan.FromSeconds(2);
        Network.FillRate = fillRate;
        Network.Load(AdKind.RewardedVideo, "r");
        // 1.9 seconds is just short of the load time of 2; the 0.2 added below brings it to 2.1.
        _ads.Pass(1.9);
        Deliver();
        Assert.False(Network.IsReady(AdKind.RewardedVideo, "r"));
        Assert.Empty(_listener.Heard);

        _ads.Pass(0.2);
        Deliver();
        Assert.Equal(ready, Network.IsReady(AdKind.RewardedVideo, "r"));
        Assert.Equal([report], _listener.Heard);
        Assert.NotEqual(_ads.MainThread, _listener.Threads[0]);
    }

    [Fact]
    public void A_listener_that_throws_is_logged_and_the_reports_after_it_still_arrive_in_order()
    {
        var breaking = new BreakingSdkListener();
        Network.SetListener(AdKind.Interstitial, "b", breaking);
        Network.Fire(new SdkReport(AdReport.InterstitialLoaded, "b"));
        Network.Fire(new SdkReport(AdReport.InterstitialShown, "b"));
        Network.Fire(new SdkReport(AdReport.InterstitialClosed, "b"));
        Deliver();

        // The listener notes each report before it throws, so three entries show that no failure
        // stopped the ones behind it.
        Assert.Equal(["loaded b", "show b", "close b"], breaking.Heard);
        Assert.Contains("System.InvalidOperationException: listener broke on loaded b", _ads.Errors);
    }

    [Fact]
    public void A_show_without_a_ready_ad_or_over_another_full_screen_ad_fails_with_a_report()
    {
        // With no load time the ads are ready without any call to Pass.
        Network.LoadTime = TimeSpan.Zero;
        Network.Show(FullScreenKind.Interstitial, "i");
        Network.Load(AdKind.RewardedVideo, "r");
        Network.Load(AdKind.Interstitial, "i");
        Network.Show(FullScreenKind.RewardedVideo, "r");
        Network.Show(FullScreenKind.Interstitial, "i");
        Deliver();

        // The first failure is the show before anything was loaded; the last is the show of a
        // loaded interstitial while the rewarded video holds the screen.
        Assert.Equal(["showFail i", "loaded r", "loaded i", "playStart r", "showFail i"], _listener.Heard);
        Assert.Equal(FullScreenKind.RewardedVideo, Network.FullScreen?.Kind);
        // the interstitial stays loaded for later; the rewarded one was used up by its show
        Assert.True(Network.IsReady(AdKind.Interstitial, "i"));
        Assert.False(Network.IsReady(AdKind.RewardedVideo, "r"));
    }

    /// <summary>
    /// The two times lie a tenth of a second either side of the 15-second length set below. The
    /// flag in the closed report tells whether the reward was earned.
    /// </summary>
    [Theory]
    [InlineData(15.1, new[] { "playStart r", "playEnd r", "reward r", "closed r True" })]
    [InlineData(14.9, new[] { "playStart r", "closed r False" })]
    public void A_rewarded_video_grants_its_reward_at_its_end_and_a_close_before_forfeits_it(double watched, string[] heard)
    {
        Network.LoadTime = TimeSpan.Zero;
        Network.RewardedLength = TimeSpan.FromSeconds(15);
        Network.Load(AdKind.RewardedVideo, "r");
        Deliver();
        Network.Show(FullScreenKind.RewardedVideo, "r");
        _ads.Pass(watched);
        Network.CloseFullScreen();
        Deliver();

        // Skips the loaded report, which comes first in both cases.
        Assert.Equal(heard, _listener.Heard.Skip(1));
        Assert.Null(Network.FullScreen);
    }
}
