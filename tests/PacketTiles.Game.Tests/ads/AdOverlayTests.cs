/*
 * Drives the ad overlay in a headless 540x960 world and checks what is drawn, what takes input and
 * when the game is muted. The constructor builds the overlay, loads a screen under it and starts
 * the network; a test then puts an ad on show through the network, steps frames and looks up
 * objects by their path below AdCanvas. Clicks are made with the pointer, at the centre of the
 * rectangle where an object is really placed. The network's reports arrive apart from the frames,
 * so a test waits for them before it reads what the listener heard.
 */
using System.Numerics;
using PacketTiles.Game.Platform.Ads;
using PacketTiles.Game.Screens;
using PacketTiles.Runtime;

namespace PacketTiles.Game.Tests.Ads;

public sealed class AdOverlayTests : IDisposable
{
    const string Screen = "Board";

    readonly AdRun _ads = new(540, 960);
    readonly RecordingSdkListener _listener = new();

    public AdOverlayTests()
    {
        AdOverlay.Build();
        _ads.World.Screens.Register(Screen, static () => UiBuilder.Canvas("GameCanvas", 0));
        _ads.World.Screens.Load(Screen);
        Network.SetListener(AdKind.Interstitial, "i", _listener);
        Network.SetListener(AdKind.RewardedVideo, "r", _listener);
        // With no load time an ad can be shown straight after Load, which Show below relies on.
        Network.LoadTime = TimeSpan.Zero;
        Network.StartBeating();
        _ads.Step();
    }

    public void Dispose() => _ads.Dispose();

    AdNetwork Network => _ads.Network;

    /// <summary>
    /// A missing object throws instead of giving null, so a misspelt path cannot pass for a hidden
    /// part.
    /// </summary>
    GameObject At(string path) => _ads.World.Find("AdCanvas/" + path) ?? throw new ArgumentException("no object at " + path);

    /// <summary>
    /// Takes the parents into account: a close button inside a hidden ad counts as not shown,
    /// whatever its own state.
    /// </summary>
    bool Shown(string path) => At(path).activeInHierarchy;

    string Text(string path) => At(path).GetComponent<Text>()!.text;

    RectF PlaceOf(string path) => ScreenPlacement.Of(At(path).transform, _ads.Backend.ScreenSize.Y).rect;

    /// <summary>
    /// Press and release get a frame each; without the step between them no frame would see the
    /// pointer down.
    /// </summary>
    void Click(string path)
    {
        _ads.Backend.PointerPosition = PlaceOf(path).center;
        _ads.Backend.PointerDown = true;
        _ads.Step();
        _ads.Backend.PointerDown = false;
        _ads.Step();
    }

    void Show(FullScreenKind kind, string unit)
    {
        Network.Load(kind == FullScreenKind.RewardedVideo ? AdKind.RewardedVideo : AdKind.Interstitial, unit);
        Network.Show(kind, unit);
        _ads.Step();
    }

    [Fact]
    public void Nothing_shows_and_nothing_is_muted_until_the_network_puts_an_ad_on_show()
    {
        Assert.All(new[] { "Interstitial", "Rewarded", "Splash", "Banner", "Native" }, p => Assert.False(Shown(p)));
        Assert.False(_ads.Backend.Audio.MasterMuted);
    }

    [Fact]
    public void An_interstitial_counts_down_to_its_close_button_and_mutes_the_game_while_it_shows()
    {
        Show(FullScreenKind.Interstitial, "i");
        Assert.True(Shown("Interstitial"));
        Assert.True(At("Interstitial").GetComponent<ScreenPanel>()!.capturesInput);
        Assert.True(_ads.Backend.Audio.MasterMuted);
        var seen = new List<string>();
        // At most 180 frames, 3 seconds, and it ends early once the close button shows. Texts are
        // kept just when they change, so a "0" before the button would fail the list below.
        for (var i = 0; i < 3 * 60 && !Shown("Interstitial/BtnClose"); i++)
        {
            if (seen.Count == 0 || seen[^1] != Text("Interstitial/Countdown/Seconds")) seen.Add(Text("Interstitial/Countdown/Seconds"));
            _ads.Step();
        }
        Assert.Equal(["3", "2", "1"], seen);
        Assert.True(Shown("Interstitial/BtnClose"));

        // The offer comes first: the ad has to outlast that click, so that "click i" is heard
        // before "close i".
        Click("Interstitial/BtnOffer");
        Click("Interstitial/BtnClose");
        Assert.True(Network.WaitForReports(TimeSpan.FromSeconds(10)));

        Assert.False(Shown("Interstitial"));
        Assert.False(_ads.Backend.Audio.MasterMuted);
        Assert.Equal(["loaded i", "show i", "click i", "close i"], _listener.Heard);
    }

    [Fact]
    public void Esc_closes_an_interstitial_only_once_its_close_button_shows()
    {
        Show(FullScreenKind.Interstitial, "i");
        // One frame into the countdown the close button is still hidden, so this key press must
        // change nothing.
        _ads.Backend.PressKey(Key.Escape);
        _ads.Step();
        Assert.True(Shown("Interstitial"));

        _ads.Pass(3);
        _ads.Backend.PressKey(Key.Escape);
        _ads.Step(2);
        Assert.False(Shown("Interstitial"));
    }

    [Fact]
    public void A_rewarded_video_plays_its_countdown_to_the_reward_and_can_be_closed_all_along()
    {
        Network.RewardedLength = TimeSpan.FromSeconds(5);
        Show(FullScreenKind.RewardedVideo, "r");
        Assert.Equal(("5", "2", true, false), (Text("Rewarded/Ring/Seconds"), Text("Rewarded/Video/Tile/Number"), Shown("Rewarded/Pending"), Shown("Rewarded/Earned")));
        Assert.True(Shown("Rewarded/BtnClose"));
        _ads.Pass(2.5);
        Assert.Equal(("3", "8"), (Text("Rewarded/Ring/Seconds"), Text("Rewarded/Video/Tile/Number")));
        // The "3" above is the 2.5 seconds left of 5, rounded up, and the ring is half full by
        // then. The tolerance of 0.02 is 0.1 seconds of 5, or six frames.
        Assert.Equal(0.5f, At("Rewarded/Ring/Fill").GetComponent<Image>()!.fillAmount, 0.02f);

        // 2.5 + 2.6 = 5.1 seconds, just past the length, so the reward is earned before the close
        // and the close is reported with True.
        _ads.Pass(2.6);
        Assert.Equal((false, true), (Shown("Rewarded/Pending"), Shown("Rewarded/Earned")));
        Click("Rewarded/BtnClose");
        Assert.True(Network.WaitForReports(TimeSpan.FromSeconds(10)));

        Assert.False(Shown("Rewarded"));
        Assert.Equal(["loaded r", "playStart r", "playEnd r", "reward r", "closed r True"], _listener.Heard);
    }

    [Fact]
    public void A_splash_counts_down_on_its_skip_button_and_ends_by_itself_or_when_skipped()
    {
        Network.SplashLength = TimeSpan.FromSeconds(5);
        Network.ShowSplash("splash-main");
        _ads.Step();
        Assert.Equal("5", Text("Splash/BtnSkip/Seconds"));
        Assert.True(_ads.Backend.Audio.MasterMuted);
        _ads.Pass(5.1);
        Assert.False(Shown("Splash"));

        Network.ShowSplash("splash-main");
        _ads.Step();
        // Just a few frames have passed since this second splash began, so its 5 seconds cannot be
        // what ends it.
        Click("Splash/BtnSkip");
        Assert.False(Shown("Splash"));
        Assert.False(_ads.Backend.Audio.MasterMuted);
    }

    [Fact]
    public void The_banner_and_a_native_ad_are_drawn_in_their_window_rectangles_and_capture_nothing()
    {
        Network.Load(AdKind.Banner, "b");
        // 889 + 71 = 960, so the banner stands on the bottom edge of the window.
        Network.ShowBanner("b", new PixelRect(40, 889, 459, 71));
        Network.Load(AdKind.Native, "n", new PixelRect(100, 200, 300, 120));
        _ads.Step();

        Assert.Equal(new RectF(40, 889, 459, 71), Round(PlaceOf("Banner")));
        Assert.Equal(new RectF(100, 200, 300, 120), Round(PlaceOf("Native")));
        Assert.False(At("Banner").GetComponent<ScreenPanel>()!.capturesInput);
        Assert.False(At("Native").GetComponent<ScreenPanel>()!.capturesInput);
        Assert.False(_ads.Backend.Audio.MasterMuted);
        // its parts keep inside it
        var banner = PlaceOf("Banner");
        foreach (var part in new[] { "Banner/Icon", "Banner/Title", "Banner/Body", "Banner/Open", "Banner/AdTag" })
            Assert.True(Inside(PlaceOf(part), banner), part + " leaves the banner");
    }

    [Fact]
    public void A_native_ad_goes_with_the_screen_it_was_placed_on()
    {
        Network.Load(AdKind.Native, "n", new PixelRect(100, 200, 300, 120));
        _ads.Step(2);
        Assert.True(Shown("Native"));

        _ads.World.Screens.ReloadCurrent();
        _ads.Step(2);

        Assert.False(Shown("Native"));
        // Null shows that the network has dropped the ad, not merely that the overlay hid it.
        Assert.Null(Network.Native);
    }

    /// <summary>
    /// The layout works in floats; whole pixels allow an exact comparison with the window
    /// rectangles.
    /// </summary>
    static RectF Round(RectF r) => new(MathF.Round(r.x), MathF.Round(r.y), MathF.Round(r.width), MathF.Round(r.height));

    /// <summary>
    /// Each edge may stick out by half a pixel, which absorbs float error in the layout.
    /// </summary>
    static bool Inside(RectF part, RectF whole) =>
        part.x >= whole.x - 0.5f && part.y >= whole.y - 0.5f && part.x + part.width <= whole.x + whole.width + 0.5f &&
        part.y + part.height <= whole.y + whole.height + 0.5f;
}
