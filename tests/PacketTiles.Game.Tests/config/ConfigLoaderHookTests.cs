/*
 * Hands the loader a stub service next to a served document and checks which of the two decides
 * the variant. Game.Start passes the stub on, and frames are stepped until the loader's routine
 * has ended. One stub records what it was given and offers a fixed text; the other throws partway
 * through its coroutine.
 */
using System.Collections;
using PacketTiles.Game.Config;
using PacketTiles.Runtime;
using static PacketTiles.Game.Tests.Config.ConfigLoaderDocuments;

namespace PacketTiles.Game.Tests.Config;

/// <summary>An outside configuration service replacing the served document.</summary>
public sealed class ConfigLoaderHookTests : ConfigLoaderTestBase
{
    /// <summary>
    /// Truncated JSON and an empty variant list both leave the served variant A in force. In the
    /// last case the replacement is usable, but the served document has the service switched off.
    /// </summary>
    [Theory]
    [InlineData(true, "replacement", "X")]
    [InlineData(true, "{\"configs\":[{", "A")]
    [InlineData(true, "{\"configs\":[]}", "A")]
    [InlineData(false, "replacement", "A")]
    public void The_outside_loader_replaces_the_document_only_when_enabled_and_with_variants(bool enabled, string replacement, string expected)
    {
        var served = Group(2.5f, ("A", 100));
        // The replace relies on Group writing the flag as true, without spaces.
        Server.Serve(enabled ? served : served.Replace("\"enableConfigLoader\":true", "\"enableConfigLoader\":false"));
        var external = new OneFrameLoader(replacement == "replacement" ? Group(("X", 100)) : replacement);

        Game.Start(Server.ConfigUrl, withRemote: false, external);
        Game.StepUntil(() => LoadEnded);

        Assert.Equal(expected, Assert.Single(Game.Loaded).userLabel);
        // Null here means that loadConfig was never run; when enabled, the service receives the
        // served text unchanged.
        Assert.Equal(enabled ? served : null, external.GivenDocument);
        if (enabled)
        {
            Assert.Equal(2.5f, external.GivenTimeout);
            Assert.True(Game.Logged("Start load config from thirdparty config loader!"));
        }
    }

    [Fact]
    public void An_outside_loader_that_throws_ends_the_load_with_a_logged_error_and_the_frames_go_on()
    {
        Server.Serve(Group(("A", 100)));

        Game.Start(Server.ConfigUrl, external: new ThrowingLoader());
        Game.StepUntil(() => LoadEnded);
        // Further frames show that the exception ended only the load and not the frame loop.
        Game.App.Step(3);

        Assert.Empty(Game.Loaded);
        Assert.Empty(Game.Remote);
        Assert.Contains(Game.Lines(LogLevel.Error), line => line.EndsWith("service broke", StringComparison.Ordinal));
        Assert.Equal("_Default", Game.Loader.GetConfig().userLabel);
    }

    sealed class ThrowingLoader : ThirdPartyConfigLoader
    {
        public string getConfig() => "";

        public IEnumerator loadConfig(string defaultConfig, float timeout)
        {
            // Yielding first makes the exception come from a later step of the coroutine, not from
            // its start.
            yield return null;
            throw new InvalidOperationException("service broke");
        }
    }

    /// <summary>A service that takes one frame and then offers a fixed document.</summary>
    sealed class OneFrameLoader(string document) : ThirdPartyConfigLoader
    {
        public string? GivenDocument { get; private set; }
        public float GivenTimeout { get; private set; }

        public string getConfig() => document;

        public IEnumerator loadConfig(string defaultConfig, float timeout)
        {
            GivenDocument = defaultConfig;
            GivenTimeout = timeout;
            yield return null;
        }
    }
}
