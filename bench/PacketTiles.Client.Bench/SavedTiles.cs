using PacketTiles.Game.Board;
using PacketTiles.Game.Hosting;
using PacketTiles.Runtime;

namespace PacketTiles.Client.Bench;

/// <summary>The saved board the start-up is measured on, and where its tiles stand on the screen once grown.</summary>
static class SavedTiles
{
    public const string Key = "blockIndexAndNumber";

    public static readonly (int index, int number)[] Tiles =
        [(0, 2), (1, 4), (2, 8), (3, 16), (4, 32), (5, 64), (6, 128), (7, 256), (8, 512), (9, 1024), (10, 2048), (11, 4096), (12, 2), (13, 4)];

    public static string Value => string.Join('|', Tiles.Select(t => $"{t.index},{t.number}"));

    public const int Score = 8000;

    /// <summary>The script lines that set the saved board and its score.</summary>
    public static string Prefs => $"pref string {Key} {Value}\npref int score {Score}";

    /// <summary>
    /// The tiles' rectangles (top-left window pixels) at rest, laid out by the game itself on the headless backend
    /// at the window's size.
    /// </summary>
    public static List<RectF> Rectangles(BenchSetup setup, string dataDir)
    {
        var input = new ScriptedInput(new HeadlessBackend(setup.Width, setup.Height));
        using var app = GameApp.Create(input, new GameOptions { DataDir = dataDir, Seed = setup.Seed, Quiet = true, Offline = true }, out var error)
                        ?? throw new InvalidOperationException(error);
        PlayerPrefs.SetString(Key, Value);
        // a board is continued only with a score
        PlayerPrefs.SetInt("score", Score);
        app.Start();
        app.RunFor(1f);
        var board = app.World.FindObjectOfType<GameManager>() ?? throw new InvalidOperationException("no board screen");
        return board.allTile.Select(tile => ScreenPlacement.Of(tile.TileImage.transform, setup.Height).rect).ToList();
    }
}
