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
    RunningServer _server = null!;
    ScriptedInput _input = null!;
    ScriptRunner _runner = null!;

    public GameApp App { get; private set; } = null!;
    public string ServerDir => Path.Combine(_root, "server");
    public string GameDir => Path.Combine(_root, "game");
    public string ServerUrl => _server.BaseUrl;

    /// <summary>The server started with these settings (e.g. "Economy:MinPacketFen"); the game opened but not started.</summary>
    public static GameOnServer Start(IReadOnlyDictionary<string, string?>? settings = null)
    {
        var session = new GameOnServer();
        session._server = Started.Now(() => ServerHost.StartAsync(new ServerHostOptions { DataDir = session.ServerDir, Port = 0, Settings = settings }));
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
        _input = new ScriptedInput(new HeadlessBackend());
        App = GameApp.Create(_input, new GameOptions { DataDir = GameDir, Seed = 1, Quiet = true, ServerUrl = _server.BaseUrl }, out var error)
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
