using System.Numerics;
using PacketTiles.Game.Hosting;
using PacketTiles.Runtime;
using PacketTiles.Server;

namespace PacketTiles.Game.Tests.Hosting;

/// <summary>
/// Our real server in the test process (SQLite in a temporary folder) and the whole game on it, headless, driven
/// by script lines as a player's script would; the game can be closed and opened again on the same folder.
/// </summary>
public sealed class GameOnServer : IAsyncDisposable
{
    readonly string _root = Directory.CreateTempSubdirectory("packettiles-onserver-").FullName;
    readonly Vector2 _screen;
    readonly string? _language;
    readonly TimeProvider? _clock;
    RunningServer _server = null!;
    ScriptedInput _input = null!;
    ScriptRunner _runner = null!;

    public GameApp App { get; private set; } = null!;
    public string ServerDir => Path.Combine(_root, "server");
    public string GameDir => Path.Combine(_root, "game");
    public string ServerUrl => _server.BaseUrl;

    /// <summary>The server itself, for what an operator does (its admin service).</summary>
    internal RunningServer Server => _server;

    /// <summary>The screen the game draws on; its size is the window's, and can change as a window's does.</summary>
    public HeadlessBackend Backend { get; private set; } = null!;

    GameOnServer(int width, int height, string? language, TimeProvider? clock)
    {
        _screen = new Vector2(width, height);
        _language = language;
        _clock = clock;
    }

    /// <summary>
    /// The server started with these settings (e.g. "Economy:MinPacketFen") and on <paramref name="serverClock"/> when
    /// given; the game opened in a window of that size, in <paramref name="language"/> and on <paramref name="clock"/>
    /// when given, but not started.
    /// </summary>
    public static GameOnServer Start(IReadOnlyDictionary<string, string?>? settings = null, int width = 540, int height = 960,
        string? language = null, TimeProvider? clock = null, TimeProvider? serverClock = null)
    {
        var session = new GameOnServer(width, height, language, clock);
        session._server = Started.Now(() => ServerHost.StartAsync(
            new ServerHostOptions { DataDir = session.ServerDir, Port = 0, Settings = settings, Clock = serverClock }));
        session.Open();
        return session;
    }

    /// <summary>Plays script lines ("start", "settle", "key Left", …).</summary>
    public void Play(string script)
    {
        foreach (var _ in _runner.Play(ScriptCommand.Parse(script))) App.Step();
    }

    /// <summary>Closes the game and opens it again on the same data folder, as a player restarting it.</summary>
    public void Restart()
    {
        _runner.Dispose();
        App.Dispose();
        Open();
    }

    void Open()
    {
        Backend = new HeadlessBackend((int)_screen.X, (int)_screen.Y);
        _input = new ScriptedInput(Backend);
        App = GameApp.Create(_input, new GameOptions
        {
            DataDir = GameDir, Seed = 1, Quiet = true, ServerUrl = _server.BaseUrl, Language = _language, Clock = _clock,
        }, out var error)
              ?? throw new InvalidOperationException(error);
        _runner = new ScriptRunner(App, _input, TextWriter.Null);
    }

    public async ValueTask DisposeAsync()
    {
        _runner.Dispose();
        App.Dispose();
        await _server.DisposeAsync();
        try { Directory.Delete(_root, recursive: true); } catch (IOException) { }
    }
}
