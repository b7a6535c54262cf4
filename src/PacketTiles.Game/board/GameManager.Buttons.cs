/*
 * Connects the board screen's buttons to play, settings, volume, the pause score, restarting and
 * quitting. A restart stores a flag in PlayerPrefs, reloads the current screen and then asks for
 * an ad. Names that differ only in case do different work: HandleBtncontinue_Click calls Continue
 * while HandleBtnContinue_Click restarts, and HandleBtnHOME_Click reloads the screen while
 * HandleBtnHome_Click quits.
 */
using PacketTiles.Game.Ads;
using PacketTiles.Game.RedPacket;
using PacketTiles.Runtime;

namespace PacketTiles.Game.Board;

/// <summary>The handlers the board screen's buttons call; each plays the button sound first.</summary>
public sealed partial class GameManager
{
    const string RestartKey = "RestartGame";

    public void HandleBtnPlay_Click()
    {
        Log.Info("开始游戏");
        ClickSound();
        PlayGame();
    }

    public void HandleBtncontinue_Click()
    {
        ClickSound();
        Continue();
    }

    public void HandleBtnSetting_Click()
    {
        Log.Info("我是设置 ");
        ClickSound();
        settingPanel.SetActive(true);
        // Hidden while the settings are open; HandleBtnBackSetting_Click shows it again, so the
        // two handlers must stay a pair.
        RedPacketManager.Instance.Hide();
    }

    public void HandleBtnBackSetting_Click()
    {
        ClickSound();
        settingPanel.SetActive(false);
        RedPacketManager.Instance.Show();
    }

    public void HandleBtnMusic_Click()
    {
        Log.Info("音乐按钮");
        ClickSound();
        Audio?.SwitchMusicVolume(musicImages);
    }

    public void HandleBtnSound_Click()
    {
        Log.Info("声音按钮");
        ClickSound();
        Audio?.SwitchSfxVolume(soundImages);
    }

    public void HandleBtnMenu_Click()
    {
        ClickSound();
        ShowPauseScore();
    }

    public void HandleBtnPause_Click()
    {
        ClickSound();
        ShowPauseScore();
    }

    /// <summary>The game-over panel's restart: a new game on a fresh screen, then an interstitial if one is ready.</summary>
    public void HandleBtnContinue_Click()
    {
        ClickSound();
        RestartScreen();
        ShowRestartAd();
    }

    public void HandleBtnRestart_Click()
    {
        ClickSound();
        RestartScreen();
        // Zeroing the score is the one step that sets this restart apart from
        // HandleBtnContinue_Click, which leaves it alone.
        ScoreTracker.Instance.Score = 0;
        ShowRestartAd();
    }

    /// <summary>Back to the board as saved: the screen reloads without the restart flag.</summary>
    public void HandleBtnHOME_Click()
    {
        ClickSound();
        World.Current.Screens.ReloadCurrent();
    }

    /// <summary>Quits the application.</summary>
    public void HandleBtnHome_Click()
    {
        Log.Info("房子键");
        ClickSound();
        Application.Quit();
    }

    public void HandleBtnLeaderboard_Click()
    {
        Log.Info("我是排行榜");
        ClickSound();
    }

    public void HandleBtnAchievement_Click() => ClickSound();

    public void HandleBtnShare_Click() => ClickSound();

    public void HandleBtnRate_Click() => ClickSound();

    public void HandleBtnResume_Click() => ClickSound();

    public void HandleBtnHelp_Click() => ClickSound();

    /// <summary>
    /// When Audio is null the sound is skipped and the handler carries on.
    /// </summary>
    static void ClickSound() => Audio?.PlaySfx("button", true);

    /// <summary>
    /// Copies the score as it stands at the press; the label does not follow later changes by
    /// itself.
    /// </summary>
    void ShowPauseScore() => PauseScoreText.text = ScoreTracker.Instance.score.ToString();

    static void RestartScreen()
    {
        // Written before the reload, so that the flag is already stored when the screen starts
        // again.
        PlayerPrefs.SetInt(RestartKey, 1);
        World.Current.Screens.ReloadCurrent();
    }

    static void ShowRestartAd() => AdUtils.ShowAD(new AdShowListener(), "Restart", true, null, "pos2");
}
