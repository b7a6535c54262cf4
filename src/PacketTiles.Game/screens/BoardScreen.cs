using System.Numerics;
using PacketTiles.Game.Board;
using PacketTiles.Game.Config;
using PacketTiles.Game.RedPacket;
using PacketTiles.Runtime;

namespace PacketTiles.Game.Screens;

/// <summary>
/// The board screen under GameCanvas: the main panel with the board (BoardScreen.Main.cs), the settings,
/// pause and game-over panels (BoardScreen.Panels.cs), and the controllers wired to them here by path.
/// </summary>
public static partial class BoardScreen
{
    public const string Name = "BoardScreen";

    public static void Build()
    {
        var canvas = UiBuilder.Canvas("GameCanvas", 0);
        var root = canvas.transform;
        UiBuilder.Panel("Background", root, Vector2.Zero, Theme.Cover, Theme.Background).raycastTarget = false;
        new GameObject("TileStyleHolder", root).AddComponent<TileStyleHolder>(h =>
        {
            h.TileStyles = Array.ConvertAll(Theme.TileColors, c => new TileStyle { TileColor = c });
            h.gameCanvas = canvas;
            h.redCanvas = World.Current.Find("RedCanvas")?.GetComponent<Canvas>();
        });

        BuildMainPanel(root);
        BuildSettingPanel(root);
        BuildPausePanel(root);
        BuildGameOverPanel(root);
        // the layout's texts are the Chinese keys of the language tables
        foreach (var text in canvas.gameObject.GetComponentsInChildren<Text>(includeInactive: true)) LangText.AddTo(text);

        new GameObject("ScoreTracker", root).AddComponent<ScoreTracker>(s =>
        {
            s.ScoreText = At<Text>(root, "MainPanel/ScoreBox/ScoreText");
            s.HighScoreText = At<Text>(root, "MainPanel/BestBox/HighScoreText");
        });
        var gm = AddGameManager(root);
        BindButtons(root, gm);
        new GameObject("InputManager", root).AddComponent<InputManager>();
        new GameObject("TouchInputManager", root).AddComponent<TouchInputManager>();
        new GameObject("PauseKey", root).AddComponent<BoardScreenPauseKey>(k => k.openButton = At<Button>(root, "MainPanel/BtnPause"));
    }

    static GameManager AddGameManager(Transform root) =>
        new GameObject("GameManager", root).AddComponent<GameManager>(gm =>
        {
            gm.item = TilePrefab();
            gm.tileBgFather = root.Find("MainPanel/GameFieldParent/tileBgFather")!;
            gm.BlocksFather = root.Find("MainPanel/GameFieldParent/BlocksFather")!;
            gm.GameOverScoreText = At<Text>(root, "GameOverPanel/GameOverScoreText");
            gm.PauseScoreText = At<Text>(root, "PausePanel/PauseScoreText");
            gm.GameOverPanel = At<ScreenPanel>(root, "GameOverPanel").gameObject;
            gm.iconStarsImage = At<Image>(root, "GameOverPanel/Star");
            gm.mainPanel = At<ScreenPanel>(root, "MainPanel").gameObject;
            gm.settingPanel = At<ScreenPanel>(root, "SettingPanel").gameObject;
            gm.soundImages = [At<Image>(root, "SettingPanel/BtnSound/Icon")];
            gm.musicImages = [At<Image>(root, "SettingPanel/BtnMusic/Icon")];
            gm.GameOverScoreDesText = At<Text>(root, "GameOverPanel/GameOverScoreDesText");
        });

    static void BindButtons(Transform root, GameManager gm)
    {
        BindPausePanel(root, gm);
        Bind(root, "MainPanel/BtnSetting", gm.HandleBtnSetting_Click);
        Bind(root, "SettingPanel/BtnMusic", gm.HandleBtnMusic_Click);
        Bind(root, "SettingPanel/BtnSound", gm.HandleBtnSound_Click);
        Bind(root, "SettingPanel/BtnBack", gm.HandleBtnBackSetting_Click);
        Bind(root, "SettingPanel/BtnRate", gm.HandleBtnRate_Click);
        Bind(root, "SettingPanel/BtnHelp", gm.HandleBtnHelp_Click);
        Bind(root, "SettingPanel/BtnShare", gm.HandleBtnShare_Click);
        Bind(root, "SettingPanel/BtnQuit", gm.HandleBtnHome_Click);
        // game over hid the layer, and a new screen does not always show it: running red packets come back either way out
        Bind(root, "GameOverPanel/BtnRestart", gm.HandleBtnContinue_Click, ShowStartedRedPackets);
        Bind(root, "GameOverPanel/BtnHome", gm.HandleBtnHOME_Click, ShowStartedRedPackets);
        // Esc steps back as the panel's back button would; game over has no way back
        At<ScreenPanel>(root, "SettingPanel").onEscape = At<Button>(root, "SettingPanel/BtnBack").Click;
    }

    // the red-packet layer draws above the board's canvas: away while the pause panel is up, as it was on every way out
    static void BindPausePanel(Transform root, GameManager gm)
    {
        var pausePanel = At<ScreenPanel>(root, "PausePanel").gameObject;
        var redPacketsShown = false;
        Bind(root, "MainPanel/BtnPause", gm.HandleBtnPause_Click, () =>
        {
            pausePanel.SetActive(true);
            redPacketsShown = RedPacketManager.Instance.RedEnvelope.activeSelf;
            RedPacketManager.Instance.Hide();
        });
        void RestoreRedPackets()
        {
            if (redPacketsShown) RedPacketManager.Instance.Show();
        }
        Bind(root, "PausePanel/BtnResume", gm.HandleBtnResume_Click, () => pausePanel.SetActive(false), RestoreRedPackets);
        Bind(root, "PausePanel/BtnRestart", gm.HandleBtnRestart_Click, RestoreRedPackets);
        Bind(root, "PausePanel/BtnHome", gm.HandleBtnHOME_Click, RestoreRedPackets);
        At<ScreenPanel>(root, "PausePanel").onEscape = At<Button>(root, "PausePanel/BtnResume").Click;
    }

    static void ShowStartedRedPackets()
    {
        if (RedPacketManager.Instance.ShowsEntry) RedPacketManager.Instance.Show();
    }

    /// <summary>
    /// Adds the handlers in the order given, after At has proved that the button exists; a wrong
    /// path therefore fails while the screen is built, not at the first click.
    /// </summary>
    static void Bind(Transform root, string path, params Action[] handlers)
    {
        var button = At<Button>(root, path);
        foreach (var handler in handlers) button.onClick.AddListener(handler);
    }

    // the layout's contract is its paths: a missing one is a fault of this file, found at the first build
    static T At<T>(Transform root, string path) where T : class =>
        root.Find(path)?.gameObject.GetComponent<T>() ?? throw new InvalidOperationException("Board screen lacks " + path);
}
