using PacketTiles.Game.Config;
using PacketTiles.Game.Foundation;
using PacketTiles.Runtime;
using static PacketTiles.Game.Tests.Config.ConfigLoaderDocuments;

namespace PacketTiles.Game.Tests.Config;

/// <summary>The loader against a real server on loopback: both phases, their retries and what reaches the listeners.</summary>
public sealed class ConfigLoaderTests : IAsyncLifetime
{
    readonly ConfigLoaderSession _game = new();
    ConfigLoaderServer _server = null!;

    public async Task InitializeAsync() => _server = await ConfigLoaderServer.StartAsync();

    public async Task DisposeAsync()
    {
        _game.Dispose();
        await _server.DisposeAsync();
    }

    bool LoadEnded => _game.App.World.Routines.Count == 0;

    [Fact]
    public void A_server_answering_at_once_tells_both_listeners_once_and_starts_no_second_phase()
    {
        _server.Serve(Group(("A", 0), ("B", 100)));
        var before = GameUtils.CurrentTimeMillis();

        _game.Start(_server.ConfigUrl);
        _game.StepUntil(() => LoadEnded);
        _game.App.RunFor(3f);

        var chosen = Assert.Single(_game.Loaded);
        Assert.Same(chosen, Assert.Single(_game.Remote));
        Assert.Same(chosen, _game.Loader.GetConfig());
        Assert.Equal("B", chosen.userLabel);
        Assert.True(chosen.openCashRed);
        Assert.Equal("B", PlayerPrefs.GetString("userLabel"));
        Assert.False(_game.Logged("Start Load Remote Config!"));
        Assert.Equal(0, _game.Failed);

        var query = Assert.Single(_server.Requests);
        Assert.StartsWith("?v=" + AppConfig.Instance.version + "&t=", query);
        var millis = long.Parse(query[(query.IndexOf("&t=", StringComparison.Ordinal) + 3)..]);
        Assert.InRange(millis, before, GameUtils.CurrentTimeMillis());
    }

    [Fact]
    public void A_server_down_at_start_gives_the_built_in_variant_then_the_served_one_once_it_answers()
    {
        _server.Down();
        _game.Start(_server.ConfigUrl);
        _game.StepUntil(() => _game.Loaded.Count == 1);

        var local = _game.Loaded[0];
        Assert.True(_game.Logged("use local gameconfig!"));
        Assert.False(local.openCashRed);
        Assert.Same(local, _game.Loader.GetConfig());

        // the second phase keeps asking, a second apart, without calling anyone
        _game.StepUntil(() => _server.Requests.Count >= 3);
        Assert.Empty(_game.Remote);
        Assert.True(_game.Logged("Start Load Remote Config!"));

        _server.Serve(Group(("A", 50), ("B", 50)));
        _game.StepUntil(() => LoadEnded);
        var requests = _server.Requests.Count;
        _game.App.RunFor(3f);

        var served = Assert.Single(_game.Remote);
        Assert.Same(local, Assert.Single(_game.Loaded));
        Assert.Equal(local.userLabel, served.userLabel);
        Assert.True(served.openCashRed);
        Assert.Same(served, _game.Loader.GetConfig());
        Assert.True(_game.Logged("Remote Config Loaded!"));
        Assert.Equal(requests, _server.Requests.Count);
        Assert.Equal(0, _game.Failed);
    }

    [Theory]
    [InlineData("empty", ", readLocal:True")]
    [InlineData("status", "HTTP 503 Service Unavailable, readLocal:True")]
    [InlineData("down", null)]
    [InlineData("hang", "timed out after 0.5 s, readLocal:True")]
    public void An_unusable_first_answer_falls_back_to_the_built_in_document_and_the_second_phase_retries(string answer, string? errorLine)
    {
        _game.Loader.RequestTimeout = TimeSpan.FromSeconds(0.5);
        switch (answer)
        {
            case "empty": _server.Serve(""); break;
            case "status": _server.Status(503, "maintenance"); break;
            case "down": _server.Down(); break;
            default: _server.Hang(); break;
        }

        _game.Start(_server.ConfigUrl);
        _game.StepUntil(() => _game.Loaded.Count == 1);
        _game.StepUntil(() => _server.Requests.Count >= 2);

        Assert.True(_game.Logged("use local gameconfig!"));
        Assert.False(_game.Loaded[0].openCashRed);
        Assert.Empty(_game.Remote);
        var errors = _game.Lines(LogLevel.Error);
        Assert.Contains(errors, line => line.EndsWith(", readLocal:True", StringComparison.Ordinal));
        if (errorLine != null) Assert.Contains(errorLine, errors);
        if (answer == "status") Assert.True(_game.Logged("text:maintenance"));
    }

    [Theory]
    [InlineData("{\"configs\":[{\"userLabel\":\"A\"", 1)]
    [InlineData("{\"configs\":[{\"userLabel\":\"A\",\"labelRatio\":\"50\"}]}", 1)]
    [InlineData("{\"configs\":[null]}", 1)]
    [InlineData("[1,2]", 1)]
    [InlineData("null", 1)]
    [InlineData("{\"configs\":[]}", 0)]
    [InlineData("{}", 0)]
    public void A_served_document_that_gives_no_variant_stops_the_load_with_defaults_in_force(string document, int failedCalls)
    {
        _server.Serve(document);

        _game.Start(_server.ConfigUrl);
        _game.StepUntil(() => LoadEnded);
        _game.App.RunFor(10f);

        Assert.Equal(failedCalls, _game.Failed);
        Assert.Empty(_game.Loaded);
        Assert.Empty(_game.Remote);
        Assert.Single(_server.Requests);
        Assert.False(_game.Logged("use local gameconfig!"));
        Assert.NotEmpty(_game.Lines(LogLevel.Error));
        Assert.False(PlayerPrefs.HasKey("userLabel"));
        Assert.Equal("_Default", _game.Loader.GetConfig().userLabel);
    }

    [Fact]
    public void A_broken_served_document_in_the_second_phase_keeps_the_built_in_variant()
    {
        _server.Down();
        _game.Start(_server.ConfigUrl);
        _game.StepUntil(() => _game.Loaded.Count == 1);

        _server.Serve("{\"configs\":");
        _game.StepUntil(() => LoadEnded);

        Assert.Equal(1, _game.Failed);
        Assert.Empty(_game.Remote);
        Assert.Same(_game.Loaded[0], _game.Loader.GetConfig());
        Assert.False(_game.Logged("Remote Config Loaded!"));
    }

    [Fact]
    public void Without_a_built_in_document_every_failed_attempt_is_reported_and_retried_five_seconds_later()
    {
        var root = Resources.Root;
        var bare = Path.Combine(Path.GetTempPath(), "packettiles-resources-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(bare, "Configs"));
        File.Copy(Path.Combine(root, "Configs", "AppConfig.json"), Path.Combine(bare, "Configs", "AppConfig.json"));
        Resources.Root = bare;
        try
        {
            _server.Down();
            _game.Start(_server.ConfigUrl, withRemote: false);
            _game.StepUntil(() => _game.Failed == 1);
            var firstFailure = _game.App.World.Clock.time;
            _game.StepUntil(() => _game.Failed == 2);

            Assert.True(_game.App.World.Clock.time - firstFailure >= 5f);
            Assert.Equal(2, _server.Requests.Count);
            Assert.Equal(2, _game.Lines(LogLevel.Error).Count(line => line.StartsWith("load config fail!", StringComparison.Ordinal)));
            Assert.Empty(_game.Loaded);

            _server.Serve(Group(("A", 100)));
            _game.StepUntil(() => LoadEnded);
            Assert.Equal("A", Assert.Single(_game.Loaded).userLabel);
        }
        finally
        {
            Resources.Root = root;
            Directory.Delete(bare, true);
        }
    }

    [Fact]
    public void A_stored_label_chooses_its_variant_from_the_served_document()
    {
        PlayerPrefs.SetString("userLabel", "B");
        _server.Serve(Group(("A", 100), ("B", 0)));

        _game.Start(_server.ConfigUrl);
        _game.StepUntil(() => LoadEnded);

        Assert.Equal("B", Assert.Single(_game.Loaded).userLabel);
        Assert.Equal("B", PlayerPrefs.GetString("userLabel"));
    }

    [Fact]
    public void Throwing_listeners_are_logged_and_neither_stop_the_others_nor_the_frame_loop()
    {
        _server.Down();
        _game.Loader.OnConfigLoadedEvent += _ => throw new InvalidOperationException("loaded listener broke");
        _game.Loader.Init(_game.Host, _server.ConfigUrl, _game.Loaded.Add, null, null, config =>
        {
            _game.Remote.Add(config);
            throw new InvalidOperationException("remote listener broke");
        });
        _game.StepUntil(() => _game.Loaded.Count == 1);
        _server.Serve(Group(("A", 100)));
        _game.StepUntil(() => LoadEnded);
        _game.App.Step(3);

        Assert.Single(_game.Remote);
        var errors = _game.Lines(LogLevel.Error);
        Assert.Contains(errors, line => line.EndsWith("loaded listener broke", StringComparison.Ordinal));
        Assert.Contains(errors, line => line.EndsWith("remote listener broke", StringComparison.Ordinal));
    }
}
