using PacketTiles.Game.Ads;
using PacketTiles.Game.Platform;
using PacketTiles.Game.Platform.Ads;
using PacketTiles.Protocol.Config;
using PacketTiles.Runtime;

namespace PacketTiles.Game.Tests.Ads;

public sealed class SplashAndReenterTests : IDisposable
{
    readonly AdRun _ads = new();

    public void Dispose() => _ads.Dispose();

    static List<string> SplashesShown() =>
        SplashAdPlugIn.getInstance().Calls.All.Where(c => c.StartsWith("showSplashAd")).ToList();

    static void Stored(int enable, string id)
    {
        PlayerPrefs.SetInt("enableSplash", enable);
        PlayerPrefs.SetString("splashID", id);
    }

    void ReturnToWindow()
    {
        _ads.Backend.IsFocused = false;
        _ads.Step();
        _ads.Backend.IsFocused = true;
        _ads.Step();
        _ads.Deliver();
    }

    [Theory]
    [InlineData(0, "", true, "splash-main", "splash-main", 1, "splash-main")]
    [InlineData(1, "splash-old", true, "splash-main", "splash-old", 1, "splash-main")]
    [InlineData(1, "splash-old", false, "splash-main", "splash-old", 0, "")]
    [InlineData(0, "", true, "", null, 0, "")]
    public void The_start_shows_the_splash_of_the_last_run_and_a_configuration_shows_one_only_when_it_switches_it_on(
        int storedEnable, string storedId, bool enable, string splashAdID, string? shown, int enableAfter, string idAfter)
    {
        Stored(storedEnable, storedId);

        SplashPlugin.GetInstance().CheckSplash();
        _ads.Network.CloseFullScreen();
        SplashPlugin.GetInstance().OnConfigLoad(new GameConfig { enableSplash = enable, splashAdID = splashAdID });

        Assert.Equal(shown == null ? [] : ["showSplashAd GameActivity " + shown], SplashesShown());
        Assert.Equal((enableAfter, idAfter), (PlayerPrefs.GetInt("enableSplash", -1), PlayerPrefs.GetString("splashID", "?")));
    }

    [Fact]
    public void Every_return_to_the_window_shows_the_stored_splash_handed_from_the_applications_thread_to_the_main_loop()
    {
        Stored(1, "splash-main");
        ReenterAd.Instance.StateListener = new NewApplicationStateListener();
        _ads.Step();

        ReturnToWindow();
        Assert.Equal(FullScreenKind.Splash, _ads.Network.FullScreen?.Kind);
        _ads.Network.CloseFullScreen();
        ReturnToWindow();

        Assert.Equal(["showSplashAd GameActivity splash-main", "showSplashAd GameActivity splash-main"], SplashesShown());
        Assert.Equal(2, _ads.Count("onForeground!"));
        Assert.Equal(["setStateListener NewApplicationStateListener", "onForeground", "onForeground"], MyApplication.Current.Calls.All);

        SplashPlugin.GetInstance().OnConfigLoad(new GameConfig { enableSplash = false });
        ReturnToWindow();
        Assert.Equal(2, SplashesShown().Count);
    }

    [Fact]
    public void Without_a_listener_of_its_own_the_foreground_shows_an_interstitial_when_one_is_ready()
    {
        _ads.Network.LoadTime = TimeSpan.Zero;
        AdManager.Instance.InitAd([AdRun.Uparpu()], new GameConfig { adLoadInterval = 0 });
        _ = ReenterAd.Instance;
        _ads.Step();
        _ads.Deliver();

        ReturnToWindow();

        Assert.Equal(new FullScreenAd(FullScreenKind.Interstitial, "interstitial-1", _ads.Network.FullScreen!.ShownAt), _ads.Network.FullScreen);
        Assert.Equal(1, PlayerPrefs.GetInt("InterstitialShowCount", 0));
    }
}
