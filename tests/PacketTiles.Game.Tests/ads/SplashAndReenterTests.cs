/*
 * Checks when a splash or an interstitial is shown at the start and when the player comes back to
 * the game. The splash setting outlives a run in two stored preferences, which Stored seeds and
 * the tests read back after a configuration has loaded. For a return, ReenterAd is set up first,
 * then Away gives up the window, lets fake time pass, takes it back and delivers the application's
 * reports to the main loop. Time moves with the frames, so 40 seconds of play cost no real
 * waiting. Splashes are counted from the calls the plug-in recorded.
 */
using System.Text.Json;
using Microsoft.AspNetCore.Http;
using PacketTiles.Game.Ads;
using PacketTiles.Game.Config;
using PacketTiles.Game.Tests.Foundation;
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

    // the window given up for that long without focus, minimised ("m"), or without focus and then minimised ("fm"), then back
    void Away(double seconds, string how = "f")
    {
        // With "m" focus and window go in the same frame; with "fm" the window is minimised one
        // frame after the focus went, so the game is already in the background by then.
        _ads.Backend.IsFocused = false;
        _ads.Backend.IsMinimized = how == "m";
        _ads.Step();
        if (how == "fm") _ads.Backend.IsMinimized = true;
        _ads.Pass(seconds);
        _ads.Backend.IsMinimized = false;
        _ads.Backend.IsFocused = true;
        _ads.Step();
        // The return is reported on another thread; without this the splash might not be there yet
        // when the test looks.
        _ads.Deliver();
    }

    void ListenForTheForeground()
    {
        // A return shows the stored splash, so it has to be stored before the first one.
        Stored(1, "splash-main");
        ReenterAd.Instance.StateListener = new NewApplicationStateListener();
        _ads.Step();
    }

    /// <summary>
    /// Row 1: nothing stored, so the configuration shows its splash and stores it. Row 2: the start
    /// shows the old id, and the new one is stored for the next run but not shown. Row 3: switching
    /// off clears both values. Row 4: an empty id counts as switched off.
    /// </summary>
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
        // Ends the splash of the start, so that it is not still on show when the configuration
        // loads.
        _ads.Network.CloseFullScreen();
        SplashPlugin.GetInstance().OnConfigLoad(new GameConfig { enableSplash = enable, splashAdID = splashAdID });

        Assert.Equal(shown == null ? [] : ["showSplashAd GameActivity " + shown], SplashesShown());
        // The defaults -1 and "?" tell a key that was never written from a stored 0 or empty id.
        Assert.Equal((enableAfter, idAfter), (PlayerPrefs.GetInt("enableSplash", -1), PlayerPrefs.GetString("splashID", "?")));
    }

    [Fact]
    public void A_return_from_minimised_shows_the_stored_splash_handed_from_the_applications_thread_to_the_main_loop()
    {
        ListenForTheForeground();
        // The start counts as an arrival, so the 30 seconds between splashes must run out first.
        _ads.Pass(40);

        Away(1, "m");
        Assert.Equal(FullScreenKind.Splash, _ads.Network.FullScreen?.Kind);
        _ads.Network.CloseFullScreen();
        _ads.Pass(40);
        Away(1, "m");

        Assert.Equal(["showSplashAd GameActivity splash-main", "showSplashAd GameActivity splash-main"], SplashesShown());
        Assert.Equal(2, _ads.Count("onForeground!"));
        Assert.Equal(["setStateListener NewApplicationStateListener", "onForeground", "onForeground"], MyApplication.Current.Calls.All);

        // Switching off clears the stored setting, so the third return, though late enough, adds
        // no splash.
        SplashPlugin.GetInstance().OnConfigLoad(new GameConfig { enableSplash = false });
        _ads.Pass(40);
        Away(1, "m");
        Assert.Equal(2, SplashesShown().Count);
    }

    // a bare number is seconds played in the window; "f", "m" and "fm" are the ways of leaving it (Away), each for the seconds after it
    [Theory]
    [InlineData("40 f3 10 f1 10 f0.3", 0)]
    [InlineData("40 f29", 0)]
    [InlineData("40 f31", 1)]
    [InlineData("40 m1", 1)]
    [InlineData("40 fm2", 1)]
    [InlineData("40 m1 5 m1", 1)]
    [InlineData("40 f31 2 m0.5", 1)]
    [InlineData("40 m1 31 m1", 2)]
    // the start is the first arrival in the foreground
    [InlineData("5 m1", 0)]
    [InlineData("5 m1 31 m1", 1)]
    public void Only_a_return_from_minimised_or_after_the_least_time_away_shows_the_splash_and_never_twice_within_that_time(
        string afternoon, int splashes)
    {
        // In "40 m1 5 m1" the second return comes 6 seconds after the first splash, within the 30,
        // and shows none. In "40 m1 31 m1" it comes 32 seconds after and shows another.
        ListenForTheForeground();

        foreach (var step in afternoon.Split(' '))
        {
            // The leading letters are the way of leaving and the rest the seconds: "fm2" gives
            // "fm" and 2, "40" gives no letters and 40.
            var how = new string(step.TakeWhile(char.IsLetter).ToArray());
            var seconds = double.Parse(step[how.Length..], System.Globalization.CultureInfo.InvariantCulture);
            if (how.Length == 0) _ads.Pass(seconds);
            else Away(seconds, how);
        }

        Assert.Equal(splashes, SplashesShown().Count);
        // A return that shows no splash raises no onForeground either, so the choice is made
        // before the listener is called.
        Assert.Equal(splashes, MyApplication.Current.Calls.All.Count(c => c == "onForeground"));
    }

    [Fact]
    public async Task The_least_time_away_follows_the_configuration_in_force()
    {
        await using var server = Started.Now(() => HttpLoopbackServer.StartAsync());
        var document = new GameConfigGroup<GameConfig> { configs = [new GameConfig { reenterAdMinSeconds = 5 }] };
        server.Answer("/config", context => context.Response.WriteAsync(JsonSerializer.Serialize(document, GameJson.Options)));
        var loader = ConfigManager<GameConfig>.Instance;
        loader.Init(new GameObject("ConfigHost").AddComponent<LoaderHost>(), server.Url("/config?v={0}&t={1}"), null, null, null);
        // The configuration comes over real HTTP, so frames are run until it is in force.
        _ads.Run.StepUntil(() => loader.GetConfig().reenterAdMinSeconds == 5, "the served configuration");
        ListenForTheForeground();
        _ads.Pass(10);

        // 4 seconds are under the configured 5 and 6 are over; with the 30 of the other tests the
        // second would show nothing as well.
        Away(4);
        Assert.Empty(SplashesShown());
        Away(6);
        Assert.Single(SplashesShown());
    }

    [Fact]
    public void Without_a_listener_of_its_own_the_foreground_shows_an_interstitial_when_one_is_ready()
    {
        _ads.Network.LoadTime = TimeSpan.Zero;
        AdManager.Instance.InitAd([AdRun.Uparpu()], new GameConfig { adLoadInterval = 0 });
        // Touching the instance makes it; no StateListener is set, so its own behaviour is what
        // gets tested.
        _ = ReenterAd.Instance;
        _ads.Step();
        _ads.Deliver();
        _ads.Pass(40);

        Away(1, "m");

        // ShownAt is taken from the ad itself, so the comparison rests on the kind and the unit.
        Assert.Equal(new FullScreenAd(FullScreenKind.Interstitial, "interstitial-1", _ads.Network.FullScreen!.ShownAt), _ads.Network.FullScreen);
        Assert.Equal(1, PlayerPrefs.GetInt("InterstitialShowCount", 0));
    }

    sealed class LoaderHost : Component;
}
