/*
 * Runs the update check as a coroutine on a headless game and looks at the prompts it raised and
 * the lines it logged. Each test sets the server's answer, then Check builds the address, steps
 * frames until the coroutine is done and confirms that the address was logged. A prompt needs both
 * the switch on and a version above the installed one; failures are logged and raise no prompt.
 */
using PacketTiles.Game.Config;
using PacketTiles.Game.Platform;
using PacketTiles.Runtime;

namespace PacketTiles.Game.Tests.Config;

/// <summary>The update check against a real document server; the installed version is 1.0.0.</summary>
public class AppUpdateTests
{
    /// <summary>
    /// The expected text is the force flag, title, description and store address joined by spaces.
    /// The first case leaves out title and description and gets the default texts; the second
    /// leaves out the address, hence the trailing space. An equal or lower version gives no prompt.
    /// </summary>
    [Theory]
    [InlineData("""{"updateOn":true,"newVersion":"1.0.1","updateURL":"http://store/x"}""", "showUpdatePrompt False 更新版本 发现新版本，是否更新? http://store/x")]
    [InlineData("""{"updateOn":true,"newVersion":"2","forceUpdate":true,"updateTitle":"New","updateDesc":"Get it"}""", "showUpdatePrompt True New Get it ")]
    [InlineData("""{"updateOn":true,"newVersion":"1.0.0"}""", null)]
    [InlineData("""{"updateOn":true,"newVersion":"0.9.9"}""", null)]
    [InlineData("""{"updateOn":false,"newVersion":"9.0"}""", null)]
    public async Task A_higher_announced_version_shows_the_prompt_with_the_documents_texts(string document, string? prompt)
    {
        await using var server = await ConfigLoaderServer.StartAsync();
        using var session = new ConfigLoaderSession();
        server.Serve(document);
        // The call list is static and keeps calls from earlier tests, so only those after this
        // count belong to the check.
        var before = UpdatePlugIn.Calls.Count;

        Check(session, server);

        var shown = UpdatePlugIn.Calls.Skip(before).ToList();
        Assert.Equal(prompt == null ? [] : [prompt], shown);
        Assert.Equal(prompt != null, session.Logged("found update: oldVersion:1.0.0, newVersion:" + (prompt == null ? "" : VersionOf(document))));
        Assert.Empty(session.Lines(LogLevel.Error));
    }

    /// <summary>
    /// The first document is valid JSON, but "1.x" can't be compared as a version; the other two
    /// can't be parsed.
    /// </summary>
    [Theory]
    [InlineData("""{"updateOn":true,"newVersion":"1.x"}""")]
    [InlineData("not json")]
    [InlineData("")]
    public async Task A_document_that_cannot_be_read_or_compared_is_logged_and_ends_the_check(string document)
    {
        await using var server = await ConfigLoaderServer.StartAsync();
        using var session = new ConfigLoaderSession();
        server.Serve(document);
        var before = UpdatePlugIn.Calls.Count;

        Check(session, server);

        Assert.Equal(before, UpdatePlugIn.Calls.Count);
        Assert.Single(session.Lines(LogLevel.Error));
    }

    [Fact]
    public async Task A_server_that_cannot_be_reached_is_logged_as_a_fetch_failure()
    {
        await using var server = await ConfigLoaderServer.StartAsync();
        using var session = new ConfigLoaderSession();
        server.Down();

        Check(session, server);

        Assert.StartsWith("fetch update url fail:", Assert.Single(session.Lines(LogLevel.Error)));
    }

    static void Check(ConfigLoaderSession session, ConfigLoaderServer server)
    {
        var url = string.Format(server.ConfigUrl, "1.0.0", 0);
        var check = session.Host.StartCoroutine(AppUpdatePlugin.GetInstance().CheckIosUpdate(url));
        // The coroutine moves on only while frames are stepped, so the check can't finish without
        // this loop.
        session.StepUntil(() => check.IsDone);
        Assert.True(session.Logged("update url:" + url));
    }

    static string VersionOf(string document) =>
        System.Text.Json.JsonDocument.Parse(document).RootElement.GetProperty("newVersion").GetString()!;
}
