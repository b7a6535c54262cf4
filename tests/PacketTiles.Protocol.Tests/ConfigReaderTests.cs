/*
 * Runs JSON texts through the two TryParse methods, GameConfigGroup<GameConfig> and RemoteConfig,
 * and pins the outcome: which texts are refused, with what message, and what an accepted text
 * leaves in the object. The refusal cases go through Refusal, which picks the parser by a word in
 * the test data and hands back its error. The accepting case calls the group parser directly and
 * reads the fields of the one variant.
 */
using PacketTiles.Protocol.Config;

namespace PacketTiles.Protocol.Tests;

/// <summary>The reader both ends use for configuration documents: what it takes, what it refuses and how it says where.</summary>
public sealed class ConfigReaderTests
{
    /// <summary>
    /// Any word other than "group" selects RemoteConfig. An accepted text fails here, before its
    /// error is compared.
    /// </summary>
    static string Refusal(string document, string text)
    {
        // The first branch declares error and the second assigns the same variable, so it is set
        // whichever parser ran.
        var read = document == "group"
            ? GameConfigGroup<GameConfig>.TryParse(text, out _, out var error)
            : RemoteConfig.TryParse(text, out _, out error);
        Assert.False(read);
        return error;
    }

    [Theory]
    [InlineData("group", """{"configs":[{"adConfigs":[{"loadTimeout":"10"}]}]}""", "configs[0].adConfigs[0].loadTimeout must be a whole number (line 1)")]
    [InlineData("group", "{\n  \"configs\": [\n    {\"labelRatio\": 1e10}]}", "configs[0].labelRatio must be a whole number (line 3)")]
    [InlineData("group", """{"configs":[{"tipPositions":[{"mivoPos":null}]}]}""", "configs[0].tipPositions[0].mivoPos must be a text in quotes (line 1)")]
    [InlineData("group", """{"configs":[{"enableSplash":"true"}]}""", "configs[0].enableSplash must be true or false (line 1)")]
    [InlineData("group", """{"configs":[{"Urls":{"urls":[]}}]}""", "configs[0].Urls must be a list (line 1)")]
    [InlineData("group", """{"configs":null}""", "configs must be a list (line 1)")]
    [InlineData("group", """{"configs":[null]}""", "configs[0] must be a JSON object, not null")]
    [InlineData("group", """{"configs":[{"Urls":[{"urls":["http://127.0.0.1:9",null]}]}]}""", "configs[0].Urls[0].urls[1] must be a text in quotes, not null")]
    [InlineData("group", """{"configs":[{"minSwipeDist":-1e39}]}""", "configs[0].minSwipeDist must be a number from -3.4e38 to 3.4e38")]
    [InlineData("group", "[]", "the document must be a JSON object (line 1)")]
    [InlineData("group", "null", "the document must be a JSON object (it is null)")]
    [InlineData("redpacket", """{"remoteUrl":["${base}/reward"],"getCashLimit":30.0}""", "getCashLimit must be a whole number (line 1)")]
    [InlineData("redpacket", """{"remoteUrl":null,"getCashLimit":30}""", "remoteUrl must be a list (line 1)")]
    public void A_value_the_game_cannot_hold_is_refused_by_its_path(string document, string text, string expected) =>
        Assert.Equal(expected, Refusal(document, text));

    /// <summary>
    /// Only the prefix is compared, so the rest of the message may change without breaking these
    /// cases.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("""{"configs":[""")]
    [InlineData("""{"configs":[]} trailing""")]
    public void Text_that_is_not_json_is_refused_as_such(string text) =>
        Assert.StartsWith("not valid JSON: ", Refusal("group", text));

    [Fact]
    public void Absent_keys_keep_their_defaults_unknown_ones_are_ignored_and_an_absent_ad_network_id_may_be_null()
    {
        // Unknown keys stand at both levels, "later" inside the variant and "other" beside
        // configs.
        const string text = """{"configs":[{"userLabel":"A","oneStepSpeed":0.2,"adConfigs":[{"adID":null}],"later":[null]}],"other":null}""";

        Assert.True(GameConfigGroup<GameConfig>.TryParse(text, out var group, out var error), error);

        var variant = Assert.Single(group.configs);
        // The text sets only the label and the 0.2; 0.174 and 30 are defaults. The floats are
        // compared exactly.
        Assert.Equal(("A", 0.2f, 0.174f, 30f), (variant.userLabel, variant.oneStepSpeed, variant.twoStepSpeed, variant.getCashLimit));
        Assert.Null(Assert.Single(variant.adConfigs).adID);
        Assert.Empty(variant.Urls);
        Assert.Equal(3f, group.configLoaderTimeout);
    }
}
