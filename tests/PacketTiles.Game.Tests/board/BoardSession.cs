using System.Numerics;
using PacketTiles.Game.Board;
using PacketTiles.Game.Hosting;
using PacketTiles.Game.Platform;
using PacketTiles.Game.Platform.Ads;
using PacketTiles.Runtime;

namespace PacketTiles.Game.Tests.Board;

/// <summary>
/// The whole game on the headless backend in a fresh data folder: preferences set before the start,
/// the log captured, clicks and swipes made as a player would.
/// </summary>
public sealed class BoardSession : IDisposable
{
    static readonly TimeSpan ReportBound = TimeSpan.FromSeconds(10);

    readonly string _dir;
    readonly LogCapture _log = new();

    BoardSession(int width, int height, string language, Random? random, bool ads)
    {
        _dir = Path.Combine(Path.GetTempPath(), "packettiles-board-" + Guid.NewGuid().ToString("N"));
        Backend = new HeadlessBackend(width, height);
        App = GameApp.Create(Backend, new GameOptions { DataDir = _dir, Seed = 1, Random = random, Quiet = true, Language = language }, out var error)
              ?? throw new InvalidOperationException(error);
        // the board's own tests play on a network that never fills, so no ad comes over the board
        if (!ads) AdNetwork.Current.FillRate = 0;
    }

    public HeadlessBackend Backend { get; }
    public GameApp App { get; }
    public GameManager Game => GameManager.Instance!;

    /// <summary>The tiles by cell index.</summary>
    public Dictionary<int, int> Tiles => Game.allTile.ToDictionary(t => t.index, t => t.number);

    /// <summary>
    /// A game with these preferences (and this random source), its board screen started and its first tiles made;
    /// the ad network fills only when <paramref name="ads"/> is set.
    /// </summary>
    public static BoardSession Start(string? board = null, int score = 0, int? best = null, int width = 540, int height = 960,
        string language = "cn", Random? random = null, bool ads = false)
    {
        var session = new BoardSession(width, height, language, random, ads);
        if (board != null) PlayerPrefs.SetString(GameManager.saveFlag, board);
        if (score != 0) PlayerPrefs.SetInt("score", score);
        if (best is { } b) PlayerPrefs.SetInt("HighScore", b);
        session.App.Start();
        session.App.Step(2);
        return session;
    }

    /// <summary>Lets every running move, spawn and scale-in end.</summary>
    public void Settle() => App.RunFor(1f);

    /// <summary>The object at a path from its canvas ("RedCanvas/RedPacket/fillInfo"), or from the board's canvas.</summary>
    public GameObject At(string path) =>
        App.World.Find(path) ?? App.World.Find("GameCanvas/" + path) ?? throw new ArgumentException("no object at " + path);

    public T At<T>(string path) where T : class => At(path).GetComponent<T>()!;

    /// <summary>Presses and releases the pointer on the centre of the object, as drawn in the last frame.</summary>
    public void Click(string path)
    {
        var (rect, _) = ScreenPlacement.Of(At(path).transform, Backend.ScreenSize.Y);
        Backend.PointerPosition = rect.center;
        Backend.PointerDown = true;
        App.Step();
        Backend.PointerDown = false;
        App.Step();
    }

    public void Press(params Key[] keys)
    {
        foreach (var key in keys) Backend.PressKey(key);
        App.Step();
    }

    /// <summary>
    /// One finger down at <paramref name="from"/> (top-left pixels), held still for <paramref name="holdSeconds"/>,
    /// then dragged by <paramref name="delta"/> over <paramref name="seconds"/>, one step per frame.
    /// </summary>
    public void Drag(Vector2 from, Vector2 delta, float seconds, float holdSeconds = 0f, bool lift = true)
    {
        if (!Backend.PointerDown)
        {
            Backend.PointerPosition = from;
            Backend.PointerDown = true;
            App.Step();
        }
        for (var i = 0; i < (int)MathF.Round(holdSeconds * 60); i++) App.Step();
        var frames = Math.Max(1, (int)MathF.Round(seconds * 60));
        var start = Backend.PointerPosition;
        for (var k = 1; k <= frames; k++)
        {
            Backend.PointerPosition = start + delta * k / frames;
            App.Step();
        }
        if (!lift) return;
        Backend.PointerDown = false;
        App.Step();
    }

    /// <summary>
    /// Lets the ad stand-ins' threads deliver their reports, then runs the frame that drains the dispatcher and the
    /// one in which the overlay shows what that did.
    /// </summary>
    public void DeliverAdReports()
    {
        Assert.True(AdNetwork.Current.WaitForReports(ReportBound));
        Assert.True(MyApplication.Current.WaitForReports(ReportBound));
        App.Step(2);
    }

    /// <summary>Skips the splash that a first configuration switches on (it shows in the first frames); past it, the ads have loaded.</summary>
    public void PastTheSplash()
    {
        for (var frame = 0; frame < 10 && !At("AdCanvas/Splash").activeInHierarchy; frame++) App.Step();
        Assert.True(At("AdCanvas/Splash").activeInHierarchy);
        Click("AdCanvas/Splash/BtnSkip");
        App.RunFor(3);
        DeliverAdReports();
    }

    public bool Logged(string text, LogLevel level) => _log.Contains(text, level);

    public List<string> Errors => _log.Texts(LogLevel.Error);

    public int Played(string clip) => Backend.Audio.Events.Count(e => e.Clip == clip && e.Kind == "oneshot");

    public void Dispose()
    {
        _log.Dispose();
        App.Dispose();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }
}
