/*
 * Builds the settings, pause and game-over panels, which start hidden above the main panel. Each
 * builder gets its root from Overlay and hangs labels and buttons directly on it, so they sit at
 * short paths such as SettingPanel/BtnBack. Build runs the builders first, then looks those paths
 * up to wire GameManager and the click handlers. A renamed node therefore makes At throw while the
 * screen is being built.
 */
using System.Numerics;
using PacketTiles.Runtime;

namespace PacketTiles.Game.Screens;

/// <summary>The settings, pause and game-over panels: a dim overlay, a rounded card, and buttons directly under the panel.</summary>
public static partial class BoardScreen
{
    static readonly Vector2 WideButton = new(560, 120);

    static void BuildSettingPanel(Transform root)
    {
        var panel = Overlay(root, "SettingPanel", new Vector2(820, 1260), 520, "设置");
        var square = new Vector2(200, 200);
        UiBuilder.Button("BtnMusic", panel, new Vector2(-130, 300), square, Theme.Accent, icon: "music_on");
        UiBuilder.Button("BtnSound", panel, new Vector2(130, 300), square, Theme.Accent, icon: "sound_on");
        UiBuilder.Label("MusicCaption", panel, new Vector2(-130, 160), new Vector2(220, 60), "音乐", 40, Theme.DarkText);
        UiBuilder.Label("SoundCaption", panel, new Vector2(130, 160), new Vector2(220, 60), "音效", 40, Theme.DarkText);
        // The four buttons land at y 30, -120, -270 and -420; the last ends at -480, inside the
        // card's lower edge at -630.
        WideButtons(panel, 30, ("BtnRate", "评分"), ("BtnHelp", "帮助"), ("BtnShare", "分享"), ("BtnQuit", "退出游戏"));
        UiBuilder.Button("BtnBack", panel, new Vector2(-320, 520), new Vector2(110, 110), Theme.Secondary, icon: "back");
    }

    static void BuildPausePanel(Transform root)
    {
        var panel = Overlay(root, "PausePanel", new Vector2(760, 980), 370, "暂停");
        UiBuilder.Label("ScoreCaption", panel, new Vector2(0, 240), new Vector2(400, 60), "分数", 44, Theme.Secondary);
        var score = UiBuilder.Label("PauseScoreText", panel, new Vector2(0, 150), new Vector2(600, 110), "0", 96, Theme.DarkText);
        FitDigits(score, 96);
        WideButtons(panel, -20, ("BtnResume", "继续游戏"), ("BtnRestart", "重新开始"), ("BtnHome", "主页"));
    }

    static void BuildGameOverPanel(Transform root)
    {
        var panel = Overlay(root, "GameOverPanel", new Vector2(800, 1080), 420, "游戏结束");
        var starSize = new Vector2(220, 220);
        // The faint copy goes in first at the same place, so it marks the whole star while the
        // bright one is still partly filled.
        UiBuilder.Icon("StarShadow", panel, new Vector2(0, 220), starSize, "star", Theme.Star.WithAlpha(0.22f));
        var star = UiBuilder.Icon("Star", panel, new Vector2(0, 220), starSize, "star", Theme.Star);
        star.type = ImageType.Filled;
        star.fillMethod = FillMethod.Radial360;
        // At zero fill nothing of the bright star shows; GameManager receives this image as
        // iconStarsImage.
        star.fillAmount = 0f;
        UiBuilder.Label("GameOverScoreDesText", panel, new Vector2(0, 60), new Vector2(500, 70), "分数", 48, Theme.Secondary);
        var score = UiBuilder.Label("GameOverScoreText", panel, new Vector2(0, -40), new Vector2(600, 120), "0", 104, Theme.DarkText);
        FitDigits(score, 104);
        WideButtons(panel, -220, ("BtnRestart", "再来一局"), ("BtnHome", "主页"));
    }

    // hidden until its owner opens it; while shown, the board and everything behind it get no input
    static Transform Overlay(Transform root, string name, Vector2 cardSize, float titleY, string title)
    {
        var dim = UiBuilder.Panel(name, root, Vector2.Zero, Theme.Cover, Theme.Dim);
        dim.gameObject.AddComponent<ScreenPanel>(p => p.capturesInput = true);
        dim.gameObject.SetActive(false);
        // The dim itself is the panel root, so switching it off hides the card and all controls
        // together. The card is only a backdrop, added first so that later children lie on it.
        var panel = dim.transform;
        UiBuilder.Panel("Card", panel, Vector2.Zero, cardSize, Theme.Card, Theme.CardRadius);
        UiBuilder.Label("Title", panel, new Vector2(0, titleY), new Vector2(500, 100), title, 64, Theme.DarkText);
        return panel;
    }

    /// <summary>
    /// Stacks buttons downward from topY in argument order, 150 apart; at 120 high they leave gaps
    /// of 30. The names become path segments, so they must be unique within a panel, though
    /// BtnRestart and BtnHome occur in two panels.
    /// </summary>
    static void WideButtons(Transform panel, float topY, params (string name, string caption)[] buttons)
    {
        for (var i = 0; i < buttons.Length; i++)
        {
            // Only the first button gets the accent colour, so the main action has to be passed
            // first.
            var color = i == 0 ? Theme.Accent : Theme.Secondary;
            UiBuilder.Button(buttons[i].name, panel, new Vector2(0, topY - i * 150), WideButton, color, buttons[i].caption, 50);
        }
    }
}
