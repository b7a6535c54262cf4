using PacketTiles.Game.Ads;
using PacketTiles.Game.Hosting;
using PacketTiles.Game.Tests.Hosting;
using PacketTiles.Game.Platform;
using PacketTiles.Game.Platform.Ads;
using PacketTiles.Runtime;

namespace PacketTiles.Game.Tests.Board;

public class BoardLayoutTests
{
    static readonly TimeSpan ReportBound = TimeSpan.FromSeconds(10);

    // what a player must see and reach at once, in the order a column of them stands from the top
    static readonly string[] Standing =
    [
        "MainPanel/BtnPause", "MainPanel/Title", "MainPanel/BtnSetting", "RedCanvas/RedPacket/Parent/GetCash",
        "MainPanel/ScoreBox", "MainPanel/BestBox", "MainPanel/GameFieldParent", "MainPanel/Hint", "AdCanvas/Banner",
    ];

    // just taller than a tablet, a phone's shape, a tablet and a landscape window
    [Theory]
    [InlineData(540, 757)]
    [InlineData(540, 960)]
    [InlineData(1000, 1400)]
    [InlineData(1280, 720)]
    public void Everything_on_the_main_panel_is_inside_the_window(int width, int height)
    {
        using var game = BoardSession.Start(width: width, height: height);

        foreach (var graphic in game.At("MainPanel").GetComponentsInChildren<Graphic>())
        {
            var (rect, _) = ScreenPlacement.Of(graphic.transform, height);
            Assert.True(rect.x >= -0.5f && rect.y >= -0.5f && rect.x + rect.width <= width + 0.5f && rect.y + rect.height <= height + 0.5f,
                $"{graphic.gameObject.name} at {rect} lies outside {width}x{height}");
        }
    }

    public static TheoryData<int, int, int, int> Windows => new()
    {
        // phones, portrait
        { 360, 640, 360, 640 },
        { 540, 960, 540, 960 },
        { 720, 1280, 720, 1280 },
        { 1080, 1920, 1080, 1920 },
        // between a tablet and a phone, and wide windows
        { 1000, 1500, 1000, 1500 },
        { 1000, 600, 1000, 600 },
        { 1280, 720, 1280, 720 },
        { 1920, 1080, 1920, 1080 },
        // a window the player resizes: started at the first size, played at the second
        { 540, 960, 1920, 1080 },
        { 1920, 1080, 360, 640 },
        { 1000, 600, 1080, 1920 },
    };

    // on our server, so that the red-packet layer shows its balance icon beside the scores
    [Theory]
    [MemberData(nameof(Windows))]
    public async Task The_board_the_score_row_the_buttons_and_the_banner_stand_apart_inside_the_window(
        int startWidth, int startHeight, int width, int height)
    {
        await using var game = GameOnServer.Start(width: startWidth, height: startHeight);
        game.Play("start\nsettle");
        if (game.App.World.Find("AdCanvas/Splash")!.activeInHierarchy) game.Play("click AdCanvas/Splash/BtnSkip");
        // the banner loads meanwhile
        game.Play("wait 3\nsettle");
        game.Backend.ScreenSize = new(width, height);
        game.Play("frames 2");

        var placed = Standing.Select(path => (path, rect: PlaceOf(game.App, path))).ToList();
        foreach (var (path, rect) in placed) AssertInside(rect, width, height, path);
        for (var i = 0; i < placed.Count; i++)
            for (var j = i + 1; j < placed.Count; j++)
                Assert.False(Overlap(placed[i].rect, placed[j].rect), $"{placed[i].path} {placed[i].rect} overlaps {placed[j].path} {placed[j].rect}");

        // where the adapter would place it in this window, whatever size it was placed in (a banner placed in a
        // smaller window grows from whole pixels: half a percent of its width)
        var banner = placed[^1].rect;
        var expected = UparpuAdAdapter.BannerRect(width, height);
        var near = MathF.Max(1, expected.width / 200f);
        Assert.True(MathF.Abs(banner.x - expected.x) <= near && MathF.Abs(banner.y - expected.y) <= near &&
                    MathF.Abs(banner.width - expected.width) <= near && MathF.Abs(banner.height - expected.height) <= near,
            $"banner at {banner}, expected {expected}");
        // the board keeps its square, centred across the window
        var board = placed[Array.IndexOf(Standing, "MainPanel/GameFieldParent")].rect;
        Assert.Equal(board.width, board.height, 0.5f);
        Assert.Equal(width / 2f, board.center.X, 0.5f);
    }

    [Theory]
    [InlineData(360, 640)]
    [InlineData(1000, 600)]
    [InlineData(1920, 1080)]
    public void Every_panel_and_full_screen_ad_keeps_its_card_and_buttons_inside_the_window(int width, int height)
    {
        using var game = BoardSession.Start(width: width, height: height, ads: true);
        WaitForSplash(game);
        AssertAllInside(game, "AdCanvas/Splash", width, height);
        PastTheSplash(game);

        foreach (var (open, panel) in new[] { ("MainPanel/BtnPause", "PausePanel"), ("MainPanel/BtnSetting", "SettingPanel") })
        {
            game.Click(open);
            game.Settle();
            Assert.True(game.At(panel).activeInHierarchy, panel + " did not open");
            AssertAllInside(game, panel, width, height);
            game.Press(Key.Escape);
            game.Settle();
        }

        AdNetwork.Current.Load(AdKind.Interstitial, "layout");
        AdNetwork.Current.Show(FullScreenKind.Interstitial, "layout");
        game.App.RunFor(3.5f);
        AssertAllInside(game, "AdCanvas/Interstitial", width, height);
    }

    static void WaitForSplash(BoardSession game)
    {
        for (var frame = 0; frame < 10 && !game.At("AdCanvas/Splash").activeInHierarchy; frame++) game.App.Step();
        Assert.True(game.At("AdCanvas/Splash").activeInHierarchy);
    }

    // the splash a first configuration switches on goes by; past it the banner has loaded and stands in its place
    static void PastTheSplash(BoardSession game)
    {
        WaitForSplash(game);
        game.Click("AdCanvas/Splash/BtnSkip");
        game.App.RunFor(3);
        Assert.True(AdNetwork.Current.WaitForReports(ReportBound));
        Assert.True(MyApplication.Current.WaitForReports(ReportBound));
        game.App.Step(2);
        Assert.True(game.At("AdCanvas/Banner").activeInHierarchy);
    }

    // the panel's own rectangle covers the window: what must be inside are the things drawn on it
    static void AssertAllInside(BoardSession game, string panel, int width, int height)
    {
        var root = game.At(panel);
        foreach (var graphic in root.GetComponentsInChildren<Graphic>())
            if (graphic.gameObject != root)
                AssertInside(PlaceOf(game.App, graphic.transform), width, height, panel + "/" + graphic.gameObject.name);
    }

    static RectF PlaceOf(GameApp app, string path)
    {
        var obj = app.World.Find(path) ?? app.World.Find("GameCanvas/" + path) ?? throw new ArgumentException("no object at " + path);
        Assert.True(obj.activeInHierarchy, path + " is not shown");
        return PlaceOf(app, obj.transform);
    }

    static RectF PlaceOf(GameApp app, Transform transform) => ScreenPlacement.Of(transform, app.World.Backend.ScreenSize.Y).rect;

    static void AssertInside(RectF rect, int width, int height, string what) =>
        Assert.True(rect.x >= -0.5f && rect.y >= -0.5f && rect.x + rect.width <= width + 0.5f && rect.y + rect.height <= height + 0.5f,
            $"{what} at {rect} lies outside {width}x{height}");

    static bool Overlap(RectF a, RectF b) =>
        a.x < b.x + b.width - 0.5f && b.x < a.x + a.width - 0.5f && a.y < b.y + b.height - 0.5f && b.y < a.y + a.height - 0.5f;
}
