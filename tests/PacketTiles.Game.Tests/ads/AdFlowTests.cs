/*
 * Plays the game headless through BoardSession with its ads wired in, and checks what each ad
 * shows, blocks, mutes and counts. The tests first get past the start's splash, which would
 * otherwise lie over the board, and then use keys, clicks, drags and window state as a player
 * would. Ad reports arrive from the ad network's side, so DeliverAdReports comes before a check
 * that depends on them. Results are read from the active objects, the tiles, the audio backend and
 * PlayerPrefs.
 */
using PacketTiles.Game.Ads;
using PacketTiles.Game.Config;
using PacketTiles.Game.Platform;
using PacketTiles.Game.Platform.Ads;
using PacketTiles.Game.Tests.Board;
using PacketTiles.Runtime;

namespace PacketTiles.Game.Tests.Ads;

/// <summary>The whole game with its ads switched on by the start-up wiring, played as a player would.</summary>
public sealed class AdFlowTests : IDisposable
{
    // one tile on cell 5: where it ends tells whether a key moved it
    readonly BoardSession _game = BoardSession.Start(board: "5,2", score: 10, ads: true);

    public void Dispose() => _game.Dispose();

    bool Shown(string path) => _game.At(path).activeInHierarchy;

    [Fact]
    public void The_banner_shows_at_the_bottom_and_leaves_the_board_to_the_player()
    {
        _game.PastTheSplash();

        Assert.True(Shown("AdCanvas/Banner"));
        var (rect, _) = ScreenPlacement.Of(_game.At("AdCanvas/Banner").transform, 960);
        // The rect is measured from the top of a window 960 high: 889 plus 71 is 960, so the
        // banner touches the bottom edge. Rounding keeps fractions of the layout out of the
        // comparison.
        Assert.Equal((40f, 889f, 459f, 71f), (MathF.Round(rect.x), MathF.Round(rect.y), MathF.Round(rect.width), MathF.Round(rect.height)));
        _game.Press(Key.Left);
        // Cell 5 is the second in its row of four, so Left takes its tile to cell 4; the key got
        // through although the banner is up.
        Assert.Contains(4, _game.Tiles.Keys);
    }

    [Fact]
    public void After_a_restart_an_interstitial_shows_and_holds_every_key_swipe_and_click_until_it_is_closed()
    {
        _game.PastTheSplash();
        // The default of -1 tells a setting that was never saved from one saved as 0.
        var music = (PlayerPrefs.GetInt("KEY_MUSIC", -1), PlayerPrefs.GetInt("KEY_SFX", -1));
        _game.Click("MainPanel/BtnPause");
        _game.Click("PausePanel/BtnRestart");
        _game.Settle();
        Assert.True(Shown("AdCanvas/Interstitial"));
        Assert.True(_game.Backend.Audio.MasterMuted);

        var tiles = _game.Tiles;
        // Each kind of input is tried under the ad: keys, a downward drag from the middle of the
        // window, a button click and Escape. Settling afterwards gives a move that slipped through
        // time to show.
        _game.Press(Key.Right);
        _game.Press(Key.Down);
        _game.Drag(new(270, 480), new(0, 120), 0.2f);
        _game.Click("MainPanel/BtnPause");
        _game.Press(Key.Escape);
        _game.Settle();
        Assert.Equal(tiles, _game.Tiles);
        Assert.False(Shown("PausePanel"));

        _game.App.RunFor(3);
        _game.Click("AdCanvas/Interstitial/BtnClose");
        Assert.False(Shown("AdCanvas/Interstitial"));
        Assert.False(_game.Backend.Audio.MasterMuted);
        // The ad silences the game through the master mute alone, so the player's own music and
        // effects settings must come out as they went in.
        Assert.Equal(music, (PlayerPrefs.GetInt("KEY_MUSIC", -1), PlayerPrefs.GetInt("KEY_SFX", -1)));
        Assert.Equal(1, PlayerPrefs.GetInt("InterstitialShowCount", 0));
        // The same click that was held back under the ad now works, which shows that the block
        // ends with the close.
        _game.Click("MainPanel/BtnPause");
        Assert.True(Shown("PausePanel"));
    }

    [Fact]
    public void A_return_from_minimised_shows_the_splash_again_and_a_look_at_another_window_does_not()
    {
        _game.PastTheSplash();
        _game.App.RunFor(30f);

        // Lost focus lasts 3 seconds and the minimising below only 1, so it is the kind of absence
        // that decides, not its length.
        _game.Backend.IsFocused = false;
        _game.App.RunFor(3f);
        _game.Backend.IsFocused = true;
        _game.App.Step();
        // Without this wait, a splash still on its way would be missed and the check below would
        // pass too early.
        _game.DeliverAdReports();
        Assert.False(Shown("AdCanvas/Splash"));

        _game.Backend.IsMinimized = true;
        _game.App.RunFor(1f);
        _game.Backend.IsMinimized = false;
        _game.App.Step();
        _game.DeliverAdReports();

        Assert.True(Shown("AdCanvas/Splash"));
        // One call belongs to the start and one to the return from minimised; the change of focus
        // added none.
        Assert.Equal(2, SplashAdPlugIn.getInstance().Calls.All.Count(c => c == "showSplashAd GameActivity splash-main"));
    }

    [Theory]
    [InlineData(15.2, "close reward-main")]
    [InlineData(5, "dismiss reward-main")]
    public void A_rewarded_video_grants_its_reward_when_watched_to_its_end(float watched, string heard)
    {
        _game.PastTheSplash();
        var calls = new List<string>();
        // The three outcomes write to one list, so comparing it with a single entry also rules out
        // a second callback. The false argument asks for a rewarded video and not an interstitial.
        AdUtils.ShowAD(new AdShowListener
        {
            onCloseListener = id => calls.Add("close " + id),
            onDissmissListener = id => calls.Add("dismiss " + id),
        }, "OpenRedPacket", false, () => calls.Add("fail"), null);
        _game.App.Step();
        Assert.True(Shown("AdCanvas/Rewarded"));

        _game.App.RunFor(watched);
        _game.Click("AdCanvas/Rewarded/BtnClose");
        _game.DeliverAdReports();

        Assert.Equal([heard], calls);
        Assert.False(Shown("AdCanvas/Rewarded"));
        // The show is counted in both cases, whether or not the reward was earned.
        Assert.Equal(1, PlayerPrefs.GetInt("RewardShowCount", 0));
    }
}
