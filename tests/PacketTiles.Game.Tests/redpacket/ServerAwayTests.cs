/*
 * Runs the whole game headless through scripts, against a loopback address where nothing listens
 * at first, and checks scene objects, the red-packet state and the JSON dumps. Each test calls
 * Open first: it creates the app, writes the prefs, starts the game and waits for its
 * configuration. After that Play and StepUntil advance the frames, so the game moves only while
 * one of them runs. Game and server keep their data in separate folders under one temporary root,
 * which DisposeAsync removes last.
 */
using System.Diagnostics;
using PacketTiles.Game.Hosting;
using PacketTiles.Game.RedPacket;
using PacketTiles.Game.Tests.Foundation;
using PacketTiles.Runtime;
using PacketTiles.Server;

namespace PacketTiles.Game.Tests.RedPacket;

/// <summary>
/// The whole game on a server address that does not answer, from a data folder where a player has a balance: the
/// balance stays in sight, marked offline, until the server comes up on that address and the red packets start.
/// </summary>
public sealed class ServerAwayTests : IAsyncDisposable
{
    const string GetCash = "RedCanvas/RedPacket/Parent/GetCash";

    readonly string _root = Directory.CreateTempSubdirectory("packettiles-away-").FullName;
    /// <summary>
    /// Captures from construction on, before Open creates the app, so the log line that Open waits
    /// for cannot be missed.
    /// </summary>
    readonly LogCapture _log = new();
    // refuses the connection until a server listens there
    readonly int _port = new Uri(HttpRequestTests.UnreachableUrl()).Port;
    readonly StringWriter _dumps = new();
    GameApp _app = null!;
    ScriptRunner _runner = null!;
    RunningServer? _server;

    string ServerUrl => $"http://127.0.0.1:{_port}";
    static RedPacketManager Red => RedPacketManager.Instance;
    /// <summary>
    /// Has to find inactive objects too, since tests assert that activeInHierarchy is false on the
    /// result; a wrong path gives null and fails at the next member access.
    /// </summary>
    GameObject At(string path) => _app.World.Find(path)!;
    /// <summary>
    /// Empty when the tip object is missing or it or a parent is inactive, so comparing with ""
    /// checks that no tip is in sight.
    /// </summary>
    string ShownTip => At("RedCanvas/Bubble/tipsBG/tipsText") is { activeInHierarchy: true } tip ? tip.GetComponent<Text>()!.text : "";

    // "unreachable": a server address that refuses; "embedded failed": the run's own server did not start
    void Open(string language, string prefs, string server = "unreachable")
    {
        var input = new ScriptedInput(new HeadlessBackend());
        // Both "offline" and "embedded failed" pass a null ServerUrl; only the Offline flag tells
        // them apart here.
        _app = GameApp.Create(input, new GameOptions
        {
            DataDir = Path.Combine(_root, "game"), Seed = 1, Quiet = true, ServerUrl = server == "unreachable" ? ServerUrl : null,
            Offline = server == "offline", Language = language,
        }, out var error) ?? throw new InvalidOperationException(error);
        // Comes before the script's start command, so the game starts with the null address
        // already handed over.
        if (server == "embedded failed") _app.UseServer((string?)null);
        _runner = new ScriptRunner(_app, input, _dumps);
        // no splash over the board, so the icon takes the click
        Play(prefs + "\npref int enableSplash 1\nstart");
        StepUntil(() => _log.Contains("Config Loaded!", LogLevel.Info), "the built-in configuration standing in");
        _app.Step(2);
    }

    /// <summary>
    /// Steps one frame for each item the runner yields; a command that waits for frames or time
    /// gets them only from this loop.
    /// </summary>
    void Play(string script)
    {
        foreach (var _ in _runner.Play(ScriptCommand.Parse(script))) _app.Step();
    }

    // the red-packet state of a dump made now
    System.Text.Json.JsonElement DumpedRedPacket()
    {
        Play("dump");
        // Each dump ends in a line break, so without TrimEnd the last piece of the split would be
        // empty instead of the newest dump.
        var last = _dumps.ToString().TrimEnd().Split('\n')[^1];
        return System.Text.Json.JsonDocument.Parse(last).RootElement.GetProperty("redPacket");
    }

    /// <summary>
    /// Steps without sleeping, then evaluates the condition once more, so one that came true in the
    /// very last frame still passes.
    /// </summary>
    void StepUntil(Func<bool> done, string what)
    {
        var clock = Stopwatch.StartNew();
        while (!done() && clock.Elapsed < TimeSpan.FromSeconds(20)) _app.Step();
        Assert.True(done(), what + ": not after 20 s");
    }

    [Theory]
    [InlineData("cn", "unreachable", "2.5元", "离线", "网络连接失败!")]
    [InlineData("en", "unreachable", "¥2.5", "Offline", "Network connection failed!")]
    [InlineData("en", "embedded failed", "¥2.5", "Offline", "Network connection failed!")]
    public void A_stored_balance_shows_marked_offline_and_a_tap_tells_the_network_failed(string language, string server, string balance,
        string mark, string tip)
    {
        // The balance key is the player id followed by PlayerMoney: id 7 reads 7PlayerMoney, and
        // its 2.5 is shown as 2.5元 or ¥2.5 by language.
        Open(language, "pref string PlayerId 7\npref float 7PlayerMoney 2.5", server);

        Assert.True(At(GetCash).activeInHierarchy);
        Assert.Equal(balance, At(GetCash + "/Caption").GetComponent<Text>()!.text);
        Assert.True(At(GetCash + "/OfflineMark").activeInHierarchy);
        Assert.Equal(mark, At(GetCash + "/OfflineMark/Text").GetComponent<Text>()!.text);
        Assert.False(Red.isInit);

        // No tip before the tap, so the text checked below can only come from the click.
        Assert.Equal(System.Text.Json.JsonValueKind.Null, DumpedRedPacket().GetProperty("tip").ValueKind);

        Play($"click {GetCash}");

        Assert.Equal(tip, ShownTip);
        Assert.Equal(tip, DumpedRedPacket().GetProperty("tip").GetString());
        Assert.False(Red.haveOpen.activeSelf);
        Assert.False(Red.mask.activeSelf);
    }

    /// <summary>
    /// Each row takes away one condition: the first has an unreachable server but no balance, the
    /// second a balance but a run without a server.
    /// </summary>
    [Theory]
    [InlineData("pref string PlayerId 7", "unreachable")]
    [InlineData("pref string PlayerId 7\npref float 7PlayerMoney 2.5", "offline")]
    public void Without_a_stored_balance_or_a_server_for_the_run_no_icon_shows(string prefs, string server)
    {
        Open("cn", prefs, server);

        Assert.False(Red.IsServerAway);
        Assert.False(At(GetCash).activeInHierarchy);
        Assert.False(Red.RedEnvelope.activeSelf);
    }

    [Fact]
    public async Task When_the_server_comes_up_the_mark_goes_and_the_balance_panel_opens_as_before()
    {
        Open("cn", "pref string PlayerId 7\npref float 7PlayerMoney 2.5");
        Assert.True(Red.IsServerAway);

        var serverDir = Path.Combine(_root, "server");
        ServedWithoutAds.Write(serverDir, 30);
        // Listens on the very address the running game was given, so the game has to notice the
        // server by itself, without a restart.
        _server = await ServerHost.StartAsync(new ServerHostOptions { DataDir = serverDir, Urls = ServerUrl });
        StepUntil(() => Red.playerId != 0, "the red packets started on the server");
        Play("settle");

        Assert.False(Red.IsServerAway);
        Assert.False(At(GetCash + "/OfflineMark").activeInHierarchy);
        Assert.True(At(GetCash).activeInHierarchy);
        // The same click that gave the failure tip while the server was away must now open the
        // balance panel, and without a tip.
        Play($"click {GetCash}\nwait 0.6");
        Assert.True(Red.haveOpen.activeInHierarchy);
        Assert.Equal("", ShownTip);
    }

    /// <summary>
    /// The game goes before the server, so no frame runs against a server that is shutting down;
    /// the folder goes last, once both have let go of their data.
    /// </summary>
    public async ValueTask DisposeAsync()
    {
        _runner.Dispose();
        _app.Dispose();
        if (_server != null) await _server.DisposeAsync();
        _log.Dispose();
        try { Directory.Delete(_root, recursive: true); } catch (IOException) { }
    }
}
