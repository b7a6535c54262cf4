/*
 * Holds the server address back to check what a run does before, when and after it comes. The
 * constructor saves a board of two tiles, hands over the pending address and starts the game, but
 * steps no frame. Tests then step or play a script, and complete the address with a URL, or with
 * null for no server. WiringMade tells whether the second phase has happened.
 */
using System.Diagnostics;
using PacketTiles.Game.Board;
using PacketTiles.Game.Config;
using PacketTiles.Game.Hosting;
using PacketTiles.Game.RedPacket;
using PacketTiles.Game.Tests.Config;
using PacketTiles.Game.Tests.Foundation;
using PacketTiles.Runtime;

namespace PacketTiles.Game.Tests.Hosting;

/// <summary>A run whose server is still starting: the saved board shows at once, the start-up wiring waits for the address.</summary>
public sealed class StartOrderTests : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("packettiles-order-").FullName;
    readonly HeadlessBackend _backend = new();
    readonly ScriptedInput _input;
    readonly GameApp _app;
    readonly TaskCompletionSource<string?> _listening = new(TaskCreationOptions.RunContinuationsAsynchronously);

    public StartOrderTests()
    {
        _input = new ScriptedInput(_backend);
        _app = GameApp.Create(_input, new GameOptions { DataDir = _dir, Seed = 1, Quiet = true }, out var error) ?? throw new InvalidOperationException(error);
        // Entries are split by a bar, each an index and a number: tile 8 at 0 and tile 64 at 5.
        // They are written after Create, which opens the run's store, and before Start, which
        // builds the board from them.
        PlayerPrefs.SetString("blockIndexAndNumber", "0,8|5,64");
        PlayerPrefs.SetInt("score", 72);
        _app.UseServer(_listening.Task);
        _app.Start();
    }

    public void Dispose()
    {
        _app.Dispose();
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// Searches the world instead of reading Instance, which throws as long as the wiring is not
    /// made.
    /// </summary>
    bool WiringMade => _app.World.FindObjectOfType<GameConfigManager>() != null;

    [Fact]
    public async Task The_saved_board_is_drawn_before_the_server_listens_and_the_wiring_asks_it_once_it_does()
    {
        await using var server = await ConfigLoaderServer.StartAsync();
        server.Serve(Resources.LoadText("Configs/GameConfig/GameConfig")!);

        _app.Step(2);

        Assert.NotNull(_app.World.FindObjectOfType<GameManager>());
        Assert.Contains("8", _backend.Renderer.Texts);
        Assert.Contains("64", _backend.Renderer.Texts);
        Assert.False(WiringMade);
        Assert.True(_app.AwaitsServer);
        Assert.Null(_app.ServerUrl);
        Assert.Equal(0, _app.Run.Requests.Count);

        // the board plays while it waits
        _input.PressKey(Key.Left);
        _app.RunFor(0.5f);
        // Half a second of play has passed, yet the listening server has heard nothing, because
        // the run does not know its address.
        Assert.Empty(server.Requests);

        var url = new Uri(server.ConfigUrl).GetLeftPart(UriPartial.Authority);
        _listening.SetResult(url);
        // The request travels in real time, so frames are stepped until it arrives or ten real
        // seconds are over.
        var clock = Stopwatch.StartNew();
        while (server.Requests.Count == 0 && clock.Elapsed < TimeSpan.FromSeconds(10)) _app.Step();

        Assert.True(WiringMade);
        Assert.Equal(url, _app.ServerUrl);
        Assert.Single(server.Requests);
        Assert.Equal(_app.Run.Server.RedPacketConfigUrl, RedPacketManager.Instance.remoteConfigUrl);
    }

    // the board screen is built by Start, so the first frame starts it: its saved tiles are drawn at once
    [Fact]
    public void The_first_frame_draws_every_saved_tile()
    {
        _app.Step();

        // Two saved entries give two tiles after a single frame.
        Assert.Equal(2, _app.World.FindObjectsOfType<tileBlockItem>().Count);
        Assert.Contains("8", _backend.Renderer.Texts);
        Assert.Contains("64", _backend.Renderer.Texts);
    }

    [Fact]
    public void A_server_that_did_not_start_makes_the_run_offline_with_a_warning_and_the_wiring_still_comes()
    {
        _app.Step(2);
        _listening.SetResult(null);

        // Captured around the steps only: the run takes in the result during a frame, not inside
        // SetResult.
        var log = LogLines.Of(() => _app.Step(2));

        Assert.Contains("No game server for this run: playing offline.", log);
        Assert.True(WiringMade);
        Assert.False(_app.AwaitsServer);
        Assert.Null(_app.ConfigUrl);
        // A further second of game time would bring out a request that was merely late.
        _app.RunFor(1f);
        Assert.Equal(0, _app.Run.Requests.Count);
    }

    [Fact]
    public void A_script_settles_only_once_the_server_address_has_come_and_the_wiring_is_made()
    {
        using var runner = new ScriptRunner(_app, _input, TextWriter.Null);
        // The address comes after 300 ms of real time, so a settle that looked only at open
        // requests would end too soon, with no wiring made.
        _ = Task.Delay(300).ContinueWith(_ => _listening.SetResult(null));

        foreach (var _ in runner.Play(ScriptCommand.Parse("settle"))) _app.Step();

        Assert.True(WiringMade);
    }
}
