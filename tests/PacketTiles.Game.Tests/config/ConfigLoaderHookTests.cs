using System.Collections;
using PacketTiles.Game.Config;
using static PacketTiles.Game.Tests.Config.ConfigLoaderDocuments;

namespace PacketTiles.Game.Tests.Config;

/// <summary>An outside configuration service replacing the served document.</summary>
public sealed class ConfigLoaderHookTests : ConfigLoaderTestBase
{
    [Theory]
    [InlineData(true, "replacement", "X")]
    [InlineData(true, "{\"configs\":[{", "A")]
    [InlineData(true, "{\"configs\":[]}", "A")]
    [InlineData(false, "replacement", "A")]
    public void The_outside_loader_replaces_the_document_only_when_enabled_and_with_variants(bool enabled, string replacement, string expected)
    {
        var served = Group(2.5f, ("A", 100));
        Server.Serve(enabled ? served : served.Replace("\"enableConfigLoader\":true", "\"enableConfigLoader\":false"));
        var external = new OneFrameLoader(replacement == "replacement" ? Group(("X", 100)) : replacement);

        Game.Start(Server.ConfigUrl, withRemote: false, external);
        Game.StepUntil(() => LoadEnded);

        Assert.Equal(expected, Assert.Single(Game.Loaded).userLabel);
        Assert.Equal(enabled ? served : null, external.GivenDocument);
        if (enabled)
        {
            Assert.Equal(2.5f, external.GivenTimeout);
            Assert.True(Game.Logged("Start load config from thirdparty config loader!"));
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
