using System.Numerics;
using PacketTiles.Game.Ads;
using PacketTiles.Game.Platform.Ads;
using PacketTiles.Game.RedPacket;
using PacketTiles.Game.Tests.Board;
using PacketTiles.Runtime;

namespace PacketTiles.Game.Tests.Screens;

/// <summary>
/// The whole window walked point by point with the lookup a click uses, over a board with the balance icon, the
/// banner and a native ad showing: under every capturing panel, only the panel itself answers.
/// </summary>
public class CaptureWalkTests
{
    const int Step = 12;

    public static TheoryData<string, Action<BoardSession>> Panels => new()
    {
        { "GameCanvas/PausePanel", game => game.Click("MainPanel/BtnPause") },
        { "GameCanvas/SettingPanel", game => game.Click("MainPanel/BtnSetting") },
        { "GameCanvas/GameOverPanel", game => game.Game.GameOver() },
        { "RedCanvas/RedPacket/waitOpen", _ => RedPacketManager.Instance.ShowWaitOpen() },
        { "RedCanvas/RedPacket/haveOpen", _ => RedPacketManager.Instance.GetCashHandler() },
        { "RedCanvas/RedPacket/haveOne", _ => RedPacketManager.Instance.ShowHaveOneAnim() },
        { "RedCanvas/RedPacket/cashTips", _ => RedPacketManager.Instance.OpenCashTips() },
        { "RedCanvas/RedPacket/fillInfo", _ => { RedPacketManager.Instance.SetPlayerMoney(31f); RedPacketManager.Instance.OpenCashTips(); } },
        { "RedCanvas/RedPacket/SubInfo", _ => RedPacketManager.Instance.ShowSubInfo() },
        { "RedCanvas/RedPacket/cashRecord", _ => { RedPacketManager.Instance.lastCashRecord = new CashRecord(); RedPacketManager.Instance.OpenCashRecord(); } },
        { "AdCanvas/Interstitial", _ => AdUtils.ShowAD(new AdShowListener(), "Restart", true, null, "pos2") },
        { "AdCanvas/Rewarded", _ => AdUtils.ShowAD(new AdShowListener(), "OpenRedPacket", false, null, null) },
        { "AdCanvas/Splash", _ => AdNetwork.Current.ShowSplash("splash") },
    };

    [Theory]
    [MemberData(nameof(Panels))]
    public void Under_a_capturing_panel_no_point_of_the_window_answers_from_below_it(string panel, Action<BoardSession> open)
    {
        using var game = BoardSession.Start(board: "5,2", score: 10, ads: true);
        ShowEverythingThatTakesClicks(game);
        // the walk meets them all while no panel is up, so a panel that hides them hides something
        Assert.Superset(new HashSet<string> { "GameCanvas/MainPanel/BtnPause", "RedCanvas/RedPacket/Parent/GetCash", "AdCanvas/Banner" },
            Walk(game).ToHashSet());

        open(game);
        game.App.Step(2);
        Assert.True(game.At(panel).activeInHierarchy);
        var answers = Walk(game);

        Assert.Empty(answers.Where(path => path != panel && !path.StartsWith(panel + "/", StringComparison.Ordinal)).Distinct());
    }

    // the banner as the game shows it past its first splash, a native ad placed over the board's lower rows
    static void ShowEverythingThatTakesClicks(BoardSession game)
    {
        game.PastTheSplash();
        var red = RedPacketManager.Instance;
        red.Show();
        red.getCash.SetActive(true);
        AdNetwork.Current.Load(AdKind.Native, "native", new PixelRect(40, 700, 459, 71));
        game.App.Step(2);
    }

    // the path of what would take a click, at every point of a grid over the window (top-left pixels)
    static List<string> Walk(BoardSession game)
    {
        var size = game.Backend.ScreenSize;
        var answers = new List<string>();
        for (var y = Step / 2; y < size.Y; y += Step)
            for (var x = Step / 2; x < size.X; x += Step)
                if (game.App.World.Ui.TopmostAt(new Vector2(x, y)) is Component hit)
                    answers.Add(PathOf(hit.gameObject));
        return answers;
    }

    static string PathOf(GameObject obj)
    {
        var path = obj.name;
        for (var t = obj.transform.parent; t != null; t = t.parent) path = t.gameObject.name + "/" + path;
        return path;
    }
}
