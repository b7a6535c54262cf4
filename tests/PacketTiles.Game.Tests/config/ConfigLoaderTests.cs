/*
 * Runs the configuration loader against a loopback server and checks what its listeners, its log
 * and the player's stored label show. The first phase asks the server once and falls back to the
 * built-in document; the second keeps asking until a usable document arrives. Tests set the
 * server's answer, start the loader, then step frames until a count or the end of the routine is
 * reached. Served variants have openCashRed on and built-in ones have it off, so that flag tells
 * where a variant came from.
 */
using PacketTiles.Game.Config;
using PacketTiles.Game.Foundation;
using PacketTiles.Runtime;
using static PacketTiles.Game.Tests.Config.ConfigLoaderDocuments;

namespace PacketTiles.Game.Tests.Config;

/// <summary>The loader against a real server on loopback: both phases, their retries and what reaches the listeners.</summary>
public sealed class ConfigLoaderTests : ConfigLoaderTestBase
{
    [Fact]
    public void A_server_answering_at_once_tells_both_listeners_once_and_starts_no_second_phase()
    {
        // A has ratio 0 and B has 100, so B is chosen whatever the draw is.
        Server.Serve(Group(("A", 0), ("B", 100)));
        var before = GameUtils.CurrentTimeMillis();

        Game.Start(Server.ConfigUrl);
        Game.StepUntil(() => LoadEnded);
        // Three more seconds of game time give a second phase the chance to show itself in the
        // log, the listeners or the request list.
        Game.App.RunFor(3f);

        var chosen = Assert.Single(Game.Loaded);
        Assert.Same(chosen, Assert.Single(Game.Remote));
        Assert.Same(chosen, Game.Loader.GetConfig());
        Assert.Equal("B", chosen.userLabel);
        Assert.True(chosen.openCashRed);
        Assert.Equal("B", PlayerPrefs.GetString("userLabel"));
        Assert.False(Game.Logged("Start Load Remote Config!"));
        Assert.Equal(0, Game.Failed);

        var query = Assert.Single(Server.Requests);
        Assert.StartsWith("?v=" + AppConfig.Instance.version + "&t=", query);
        // Skips the three characters of "&t=" and reads the rest as the time in milliseconds,
        // which must lie between the start of the test and now.
        var millis = long.Parse(query[(query.IndexOf("&t=", StringComparison.Ordinal) + 3)..]);
        Assert.InRange(millis, before, GameUtils.CurrentTimeMillis());
    }

    [Fact]
    public void A_server_down_at_start_gives_the_built_in_variant_then_the_served_one_once_it_answers()
    {
        Server.Down();
        Game.Start(Server.ConfigUrl);
        Game.StepUntil(() => Game.Loaded.Count == 1);

        var local = Game.Loaded[0];
        Assert.True(Game.Logged("use local gameconfig!"));
        Assert.False(local.openCashRed);
        Assert.Same(local, Game.Loader.GetConfig());

        // the second phase keeps asking, a second apart, without calling anyone
        Game.StepUntil(() => Server.Requests.Count >= 3);
        // By the third request the second phase has failed at least once, and the remote listener
        // must not have heard of it.
        Assert.Empty(Game.Remote);
        Assert.True(Game.Logged("Start Load Remote Config!"));

        Server.Serve(Group(("A", 50), ("B", 50)));
        Game.StepUntil(() => LoadEnded);
        // Counted once the routine has ended, so that a request made in the following three
        // seconds would show as a difference.
        var requests = Server.Requests.Count;
        Game.App.RunFor(3f);

        var served = Assert.Single(Game.Remote);
        Assert.Same(local, Assert.Single(Game.Loaded));
        // The served ratios are 50 and 50, so a new draw could change the label. The label stored
        // with the first choice keeps the user in the same variant.
        Assert.Equal(local.userLabel, served.userLabel);
        Assert.True(served.openCashRed);
        Assert.Same(served, Game.Loader.GetConfig());
        Assert.True(Game.Logged("Remote Config Loaded!"));
        Assert.Equal(requests, Server.Requests.Count);
        Assert.Equal(0, Game.Failed);
    }

    [Theory]
    [InlineData("empty", ", readLocal:True")]
    [InlineData("status", "HTTP 503 Service Unavailable, readLocal:True")]
    [InlineData("down", null)]
    [InlineData("hang", "The request timed out after 500 ms, readLocal:True")]
    public void An_unusable_first_answer_falls_back_to_the_built_in_document_and_the_second_phase_retries(string answer, string? errorLine)
    {
        // Shortens the wait for the "hang" case, whose error line names these 500 ms. It is set
        // before the start because the first request already has to use it.
        Game.Loader.RequestTimeout = TimeSpan.FromSeconds(0.5);
        switch (answer)
        {
            case "empty": Server.Serve(""); break;
            case "status": Server.Status(503, "maintenance"); break;
            case "down": Server.Down(); break;
            default: Server.Hang(); break;
        }

        Game.Start(Server.ConfigUrl);
        Game.StepUntil(() => Game.Loaded.Count == 1);
        // The first request belongs to the first phase, so a second one shows that the loader went
        // on asking.
        Game.StepUntil(() => Server.Requests.Count >= 2);

        Assert.True(Game.Logged("use local gameconfig!"));
        Assert.False(Game.Loaded[0].openCashRed);
        Assert.Empty(Game.Remote);
        var errors = Game.Lines(LogLevel.Error);
        Assert.Contains(errors, line => line.EndsWith(", readLocal:True", StringComparison.Ordinal));
        // An exact line is expected where one is given. An empty body leaves nothing before the
        // comma, and for a dropped connection only the ending is checked.
        if (errorLine != null) Assert.Contains(errorLine, errors);
        if (answer == "status") Assert.True(Game.Logged("text:maintenance"));
    }

    // whatever the server gets wrong in its document, the run plays on the built-in one and keeps asking
    [Theory]
    [InlineData("{\"configs\":[{\"userLabel\":\"A\"", "not valid JSON")]
    [InlineData("{\"configs\":[{\"userLabel\":\"A\",\"labelRatio\":\"50\"}]}", "configs[0].labelRatio must be a whole number")]
    [InlineData("{\"configs\":[{\"adConfigs\":[{\"loadTimeout\":\"10\"}]}]}", "configs[0].adConfigs[0].loadTimeout must be a whole number")]
    [InlineData("{\"configs\":[{\"Urls\":[{\"urls\":[\"http://127.0.0.1:9\",null]}]}]}", "configs[0].Urls[0].urls[1] must be a text in quotes, not null")]
    [InlineData("{\"configs\":[null]}", "configs[0] must be a JSON object, not null")]
    [InlineData("{\"configs\":[{\"userLabel\":null}]}", "configs[0].userLabel must be a text in quotes")]
    [InlineData("{\"configs\":[{\"itemAppearTime\":1e39}]}", "configs[0].itemAppearTime must be a number from")]
    [InlineData("[1,2]", "the document must be a JSON object")]
    [InlineData("null", "the document must be a JSON object")]
    [InlineData("{\"configs\":[]}", "config group has no configs!")]
    [InlineData("{}", "config group has no configs!")]
    public void A_served_document_the_game_cannot_use_fails_the_load_and_the_built_in_variant_serves_until_a_usable_one_comes(
        string document, string reason)
    {
        Server.Serve(document);

        Game.Start(Server.ConfigUrl);
        Game.StepUntil(() => Game.Loaded.Count == 1);
        // Three requests mean the first attempt and at least one finished retry, so the document
        // has been refused in both phases.
        Game.StepUntil(() => Server.Requests.Count >= 3);

        Assert.True(Game.Logged("use local gameconfig!"));
        Assert.False(Game.Loaded[0].openCashRed);
        Assert.Empty(Game.Remote);
        // The reason carries the path to the wrong value, such as configs[0].Urls[0].urls[1], and
        // readLocal:True marks the line as the first phase's.
        Assert.Contains(Game.Lines(LogLevel.Error), line => line.Contains(reason, StringComparison.Ordinal) && line.EndsWith(", readLocal:True", StringComparison.Ordinal));

        Server.Serve(Group(("A", 100)));
        Game.StepUntil(() => LoadEnded);

        Assert.True(Assert.Single(Game.Remote).openCashRed);
        Assert.Same(Game.Remote[0], Game.Loader.GetConfig());
        // The failure listener stays silent throughout, because the built-in document gave the
        // game a variant.
        Assert.Equal(0, Game.Failed);
    }

    [Fact]
    public void A_served_document_larger_than_the_game_reads_fails_the_load_and_its_text_is_not_logged_whole()
    {
        // Spaces after a JSON document are allowed, so the text stays valid and only its size,
        // MaxBytes plus the group itself, makes the load fail.
        Server.Serve(Group(("A", 100)) + new string(' ', ReplyBody.MaxBytes));

        Game.Start(Server.ConfigUrl);
        Game.StepUntil(() => Game.Loaded.Count == 1);

        Assert.True(Game.Logged("use local gameconfig!"));
        Assert.Contains(Game.Lines(LogLevel.Error), line => line.StartsWith($"The reply is larger than the {ReplyBody.MaxBytes} bytes the game reads", StringComparison.Ordinal));
        // The 40 extra characters leave room for the words a log line puts around the shortened
        // text.
        Assert.DoesNotContain(Game.Lines(LogLevel.Info), line => line.Length > NetworkText.LogLength + 40);
    }

    [Fact]
    public void A_failure_for_another_reason_is_news_again_and_its_repeats_are_not()
    {
        Server.Down();
        Game.Start(Server.ConfigUrl);
        Game.StepUntil(() => Server.Requests.Count >= 3);
        Server.Status(503, "maintenance");
        // Counted after the switch to 503, so requests beyond this number get the new answer.
        var before = Server.Requests.Count;
        // The loader asks again only after handling the previous answer, so the second new request
        // shows that a 503 has already been logged.
        Game.StepUntil(() => Server.Requests.Count >= before + 2);

        var errors = Game.Lines(LogLevel.Error);
        // One line is for the dropped connection and one for the 503. The retries that failed as
        // the first attempt did add none, although their readLocal value differs.
        Assert.Equal(2, errors.Count);
        Assert.EndsWith(", readLocal:True", errors[0], StringComparison.Ordinal);
        Assert.Equal("HTTP 503 Service Unavailable, readLocal:False", errors[1]);
    }

    [Fact]
    public void A_broken_served_document_in_the_second_phase_keeps_the_built_in_variant_and_the_loader_asking()
    {
        Server.Down();
        Game.Start(Server.ConfigUrl);
        Game.StepUntil(() => Game.Loaded.Count == 1);

        Server.Serve("{\"configs\":");
        var before = Server.Requests.Count;
        // Waits for two requests after the switch, so at least one broken document has been parsed
        // and refused before the checks.
        Game.StepUntil(() => Server.Requests.Count >= before + 2);

        Assert.Equal(0, Game.Failed);
        Assert.Empty(Game.Remote);
        Assert.Same(Game.Loaded[0], Game.Loader.GetConfig());
        Assert.False(Game.Logged("Remote Config Loaded!"));
        // A parse failure is a new reason after the dropped connections, so it is logged as an
        // error although the loader is already retrying.
        Assert.Contains(Game.Lines(LogLevel.Error), line => line.StartsWith("parse config fail: not valid JSON", StringComparison.Ordinal)
            && line.EndsWith(", readLocal:False", StringComparison.Ordinal));
    }

    [Fact]
    public void Without_a_built_in_document_every_failed_attempt_is_reported_to_the_listeners_and_retried_about_five_seconds_later()
    {
        // The current root is read before UseRoot replaces it, because AppConfig.json is copied
        // from there. The new root has no GameConfig document, which leaves the fallback nothing
        // to read.
        var root = Resources.Root;
        var bare = Path.Combine(Path.GetTempPath(), "packettiles-resources-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(bare, "Configs"));
        File.Copy(Path.Combine(root, "Configs", "AppConfig.json"), Path.Combine(bare, "Configs", "AppConfig.json"));
        var rootChoice = Resources.UseRoot(bare);
        try
        {
            Server.Down();
            Game.Start(Server.ConfigUrl, withRemote: false);
            Game.StepUntil(() => Game.Failed == 1);
            var firstFailure = Game.App.World.Clock.time;
            Game.StepUntil(() => Game.Failed == 2);

            // A wait of five seconds may come out up to a fifth shorter, which gives 4. The upper
            // bound adds half a second for the frames that pass while the request is under way.
            Assert.InRange(Game.App.World.Clock.time - firstFailure, 4f, 5.5f);
            Assert.Equal(2, Server.Requests.Count);
            // the same failure again is no news: one error line, the repeat only in the log
            var failed = Game.Lines(LogLevel.Error).Where(line => line.StartsWith("load config fail!", StringComparison.Ordinal)).ToList();
            Assert.Single(failed);
            // The repeat has the same text as the error line but is logged at the info level.
            Assert.Contains(failed[0], Game.Lines(LogLevel.Info));
            Assert.Empty(Game.Loaded);

            Server.Serve(Group(("A", 100)));
            Game.StepUntil(() => LoadEnded);
            Assert.Equal("A", Assert.Single(Game.Loaded).userLabel);
        }
        finally
        {
            // The choice of root ends before its folder is deleted, and this happens even when an
            // assertion fails.
            rootChoice.Dispose();
            Directory.Delete(bare, true);
        }
    }

    [Fact]
    public void A_stored_label_chooses_its_variant_from_the_served_document()
    {
        // By ratio alone A would win any draw, so getting B shows that the stored label was used.
        PlayerPrefs.SetString("userLabel", "B");
        Server.Serve(Group(("A", 100), ("B", 0)));

        Game.Start(Server.ConfigUrl);
        Game.StepUntil(() => LoadEnded);

        Assert.Equal("B", Assert.Single(Game.Loaded).userLabel);
        Assert.Equal("B", PlayerPrefs.GetString("userLabel"));
    }

    [Fact]
    public void Throwing_listeners_are_logged_and_neither_stop_the_others_nor_the_frame_loop()
    {
        Server.Down();
        // Added before Init, so this listener is in place beside Loaded.Add when the built-in
        // variant is announced.
        Game.Loader.OnConfigLoadedEvent += _ => throw new InvalidOperationException("loaded listener broke");
        Game.Loader.Init(Game.Host, Server.ConfigUrl, Game.Loaded.Add, null, null, config =>
        {
            // Recorded before the throw, so the list counts the calls even though each one fails.
            Game.Remote.Add(config);
            throw new InvalidOperationException("remote listener broke");
        });
        Game.StepUntil(() => Game.Loaded.Count == 1);
        Server.Serve(Group(("A", 100)));
        Game.StepUntil(() => LoadEnded);
        // Three more frames show that the loop still runs after the remote listener has thrown.
        Game.App.Step(3);

        Assert.Single(Game.Remote);
        var errors = Game.Lines(LogLevel.Error);
        Assert.Contains(errors, line => line.EndsWith("loaded listener broke", StringComparison.Ordinal));
        Assert.Contains(errors, line => line.EndsWith("remote listener broke", StringComparison.Ordinal));
    }
}
