/*
 * Plays whole headless games, against a loopback server or none, to check what a run keeps to
 * itself and how its time passes. Open makes a game on the test's own folder, and StartHearing
 * starts it and adds a listener before any frame has run. The game advances only when the test
 * steps it: StepUntil does so against real time, while a script runner yields once for each frame
 * and leaves the step to the loop body. Requests, clocks and the listener's calls are then
 * compared.
 */
using System.Diagnostics;
using PacketTiles.Game.Config;
using PacketTiles.Game.Foundation;
using PacketTiles.Game.Hosting;
using PacketTiles.Game.Tests.Config;
using PacketTiles.Game.Tests.Foundation;
using PacketTiles.Game.Tracking;
using PacketTiles.Protocol.Config;
using PacketTiles.Runtime;

namespace PacketTiles.Game.Tests.Hosting;

/// <summary>What one run of the game holds, what it sends where, and how a script's time passes in it.</summary>
public sealed class GameRunTests : IDisposable
{
    /// <summary>
    /// Only the name is made here; the new Guid keeps the tests' folders apart.
    /// </summary>
    readonly string _dir = Path.Combine(Path.GetTempPath(), "packettiles-run-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // DirectoryNotFoundException is an IOException, so a folder that does not exist passes
        // quietly too.
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// The caller's server, offline and clock settings are kept, but folder, seed and quiet flag
    /// are overwritten whatever the caller gave. A null from Create becomes an exception carrying
    /// its error text.
    /// </summary>
    GameApp Open(IBackend backend, GameOptions options) =>
        GameApp.Create(backend, options with { DataDir = _dir, Seed = 1, Quiet = true }, out var error) ?? throw new InvalidOperationException(error);

    // the game started as a player starts it, with one more listener on the run's configuration loader, which
    // starts loading in the first frame
    static void StartHearing(GameApp app, Action<GameConfig> listener)
    {
        // Start has to come first, because the loader's Instance throws until the run has made its
        // services.
        app.Start();
        ConfigManager<GameConfig>.Instance.OnConfigLoadedEvent += listener;
    }

    static void StepUntil(GameApp app, Func<bool> done)
    {
        // The limit is real time, since replies come over a real socket however fast frames are
        // stepped.
        var clock = Stopwatch.StartNew();
        while (!done() && clock.Elapsed < TimeSpan.FromSeconds(20)) app.Step();
        // The condition is asked again after the loop, so one met by the very last step still
        // counts.
        Assert.True(done(), "not done after 20 s");
    }

    [Fact]
    public async Task A_second_run_in_the_process_loads_on_its_own_and_no_listener_of_the_first_hears_it()
    {
        await using var server = await ConfigLoaderServer.StartAsync();
        server.Serve(Resources.LoadText("Configs/GameConfig/GameConfig")!);
        // Keeps scheme, host and port and drops the path, as the game takes a server's base
        // address.
        var serverUrl = new Uri(server.ConfigUrl).GetLeftPart(UriPartial.Authority);
        var heard = new List<string>();

        // Outlives its run so that the second run's loader can be compared with it.
        ConfigManager<GameConfig> first;
        using (var app = Open(new HeadlessBackend(), new GameOptions { ServerUrl = serverUrl }))
        {
            StartHearing(app, _ => heard.Add("first"));
            first = ConfigManager<GameConfig>.Instance;
            StepUntil(app, () => heard.Count == 1);
        }
        using (var app = Open(new HeadlessBackend(), new GameOptions { ServerUrl = serverUrl }))
        {
            StartHearing(app, _ => heard.Add("second"));
            Assert.NotSame(first, ConfigManager<GameConfig>.Instance);
            StepUntil(app, () => heard.Count == 2);
        }

        // A listener left over from the first run would have put another "first" in this list.
        Assert.Equal(["first", "second"], heard);
        // One request per run: the second did not live on the first one's configuration.
        Assert.Equal(2, server.Requests.Count);
    }

    // a program already on the port the build configuration names must hear nothing from a run without a server
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task A_run_without_a_server_sends_no_request_even_to_the_build_configurations_port(bool offline)
    {
        // Listens before the game is opened, so that even a request from the first frame would be
        // received.
        await using var bystander = await ListenOnTheBuildsPort();
        var loaded = 0;

        using (var app = Open(new HeadlessBackend(), new GameOptions { Offline = offline }))
        {
            StartHearing(app, _ => loaded++);
            new MivoDataTracker();
            MivoDataTracker.trackBase("Base_StartGame", null);
            ErrorReport.GetInstance();
            Log.Error("an error the report would send");
            StepUntil(app, () => loaded == 1);
            // Ten seconds of game time give anything sent on a delay the chance to go out.
            app.RunFor(10f);
            // none in flight, so whatever the run sent has arrived
            Assert.Equal(0, app.Run.Requests.Count);
            Assert.Null(app.ConfigUrl);
        }

        Assert.Empty(bystander.Received);
    }

    [Fact]
    public async Task Settle_waits_for_a_slow_reply_without_letting_game_time_or_the_wall_clock_pass()
    {
        await using var server = await ConfigLoaderServer.StartAsync();
        var document = Resources.LoadText("Configs/GameConfig/GameConfig")!;
        // The reply is held back for 500 ms of real time, long enough for settle to have something
        // to wait for.
        server.Slow(TimeSpan.FromMilliseconds(500), document);
        var input = new ScriptedInput(new HeadlessBackend());
        using var app = Open(input, new GameOptions { ServerUrl = new Uri(server.ConfigUrl).GetLeftPart(UriPartial.Authority) });
        var loaded = 0;
        StartHearing(app, _ => loaded++);
        using var runner = new ScriptRunner(app, input, TextWriter.Null);
        // Loading begins in the first frame, so after three the request is under way when both
        // clocks are read.
        foreach (var _ in runner.Play(ScriptCommand.Parse("frames 3"))) app.Step();
        var gameTime = app.World.Clock.time;
        var wallTime = GameUtils.CurrentTimeMillis();

        foreach (var _ in runner.Play(ScriptCommand.Parse("settle"))) app.Step();

        Assert.Equal(1, loaded);
        // Compared exactly, without a tolerance: even one frame of game time during the settle
        // would fail here.
        Assert.Equal(gameTime, app.World.Clock.time);
        Assert.Equal(wallTime, GameUtils.CurrentTimeMillis());
        Assert.Equal(0, app.Run.Requests.Count);
    }

    [Fact]
    public void A_headless_wait_of_31_seconds_moves_the_wall_clock_the_game_reads_by_31_seconds()
    {
        var input = new ScriptedInput(new HeadlessBackend());
        using var app = Open(input, new GameOptions { Offline = true });
        using var runner = new ScriptRunner(app, input, TextWriter.Null);
        foreach (var _ in runner.Play(ScriptCommand.Parse("start"))) app.Step();
        var before = GameUtils.CurrentTimeMillis();

        foreach (var _ in runner.Play(ScriptCommand.Parse("wait 31"))) app.Step();

        // A wait ends on a whole frame, and at 60 frames a second one frame is about 16.7 ms,
        // hence up to 17 ms over.
        Assert.InRange(GameUtils.CurrentTimeMillis() - before, 31_000, 31_000 + 17);
    }

    // JSON has no NaN or infinities: a dump names them instead of failing
    [Theory]
    [InlineData("NaN", "\"NaN\"")]
    [InlineData("Infinity", "\"Infinity\"")]
    [InlineData("-Infinity", "\"-Infinity\"")]
    [InlineData("1.5", "1.5")]
    public void A_dump_writes_every_float_preference(string value, string json)
    {
        var input = new ScriptedInput(new HeadlessBackend());
        using var app = Open(input, new GameOptions { Offline = true });
        var output = new StringWriter();
        using var runner = new ScriptRunner(app, input, output);

        // The preference is written before the start line, so the run starts with it in the store.
        foreach (var _ in runner.Play(ScriptCommand.Parse($"pref float odd {value}\nstart\ndump"))) app.Step();

        using var dump = System.Text.Json.JsonDocument.Parse(output.ToString());
        // The raw text keeps the quotes, which tells the string "NaN" from a bare number such as
        // 1.5.
        Assert.Equal(json, dump.RootElement.GetProperty("prefs").GetProperty("odd").GetRawText());
    }

    // a week of play in one long frame: a float clock would stop there, and the wait would never end
    [Theory]
    [InlineData(0f)]
    [InlineData(604_800f)]
    public void A_script_wait_late_in_a_long_session_lasts_its_seconds(float sessionSoFar)
    {
        var backend = new HeadlessBackend();
        var input = new ScriptedInput(backend);
        using var app = Open(input, new GameOptions { Offline = true });
        using var runner = new ScriptRunner(app, input, TextWriter.Null);
        foreach (var _ in runner.Play(ScriptCommand.Parse("start"))) app.Step();
        // One frame of 604,800 s (7 × 86,400) takes the clock there at once. Neighbouring floats
        // are 0.0625 s apart at that size, so adding 1/60 s would round back to the same value.
        backend.FrameLength = sessionSoFar;
        app.Step();
        // Back to the usual length before the wait, or its first frame would already cover the
        // whole second.
        backend.FrameLength = HeadlessBackend.FrameSeconds;

        // Count calls the predicate once per yielded frame, so it both steps the game and counts
        // the steps.
        var frames = runner.Play(ScriptCommand.Parse("wait 1")).Count(_ => { app.Step(); return true; });

        Assert.Equal(60, frames);
    }

    // another test process may hold the port for a moment with a game's embedded server
    static async Task<HttpLoopbackServer> ListenOnTheBuildsPort()
    {
        var port = new Uri(AppConfig.Instance.errorReportURL).Port;
        // Up to 120 tries with 250 ms between them, about 30 s. On the last one the filter is
        // false, so the IOException reaches the test.
        for (var attempt = 1; ; attempt++)
        {
            try
            {
                return await HttpLoopbackServer.StartAsync(port);
            }
            catch (IOException) when (attempt < 120)
            {
                await Task.Delay(250);
            }
        }
    }
}
