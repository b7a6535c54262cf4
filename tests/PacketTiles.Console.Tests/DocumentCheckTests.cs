/*
 * Feeds edited copies of the default documents to DocumentCheck.Problem, which returns null for an
 * acceptable document and otherwise a text with the reason. No server or browser is involved. The
 * last argument is the cash-out amount in yuan, which matters for the red packet document. Most
 * cases look for a part of the reason, so the wording around it may change.
 */
using PacketTiles.Server.Documents;

namespace PacketTiles.Console.Tests;

/// <summary>What a save of a served document is refused for, and that the built-in documents pass.</summary>
public sealed class DocumentCheckTests
{
    private static readonly string Group = DefaultDocuments.GameConfigGroup();

    /// <summary>
    /// A case changes one place in the valid group, so one fault is present. The group has two
    /// variants of 50: turning the first into 40 gives 40 + 50 = 90. The index in a reason counts
    /// from 0, which makes variant B configs[1].
    /// </summary>
    [Theory]
    [InlineData("\"configs\": [", "\"configs\": [,", "not valid JSON")]
    [InlineData("\"labelRatio\": 50", "\"labelRatio\": 40", "add up to 90, not 100")]
    [InlineData("\"labelRatio\": 50", "\"labelRatio\": 50.5", "configs[0].labelRatio must be a whole number")]
    [InlineData("\"userLabel\": \"B\"", "\"userLabel\": \"A\"", "configs[1].userLabel \"A\" is used by another variant")]
    [InlineData("\"adOn\": true", "\"adOn\": \"true\"", "configs[0].adOn must be true or false")]
    [InlineData("\"minSwipeDist\": 20", "\"minSwipeDist\": \"20\"", "configs[0].minSwipeDist must be a number")]
    [InlineData("\"splashAdID\": \"splash-main\"", "\"splashAdID\": 7", "configs[0].splashAdID must be a text")]
    [InlineData("\"${base}/reward\"] } ]", "\"https://elsewhere.example/reward\"] } ]", "configs[0].Urls[0].urls must hold addresses that start with ${base}")]
    [InlineData("\"configLoaderTimeout\": 3", "\"configLoaderTimeout\": true", "configLoaderTimeout must be a number")]
    public void A_faulty_configuration_group_is_refused_with_its_reason(string from, string to, string reason)
    {
        var text = ReplaceFirst(Group, from, to);
        // ReplaceFirst returns the text unchanged when it finds nothing. Without this check, a
        // case whose search text no longer occurs in the defaults would fail later with a
        // misleading message.
        Assert.NotEqual(Group, text);
        Assert.Contains(reason, DocumentCheck.Problem(DocumentStore.GameConfig, text, 30));
    }

    /// <summary>
    /// These texts are complete documents, not edits of the default. In the last one the total is
    /// not 100 either, yet the reason must name the range that 101 breaks.
    /// </summary>
    [Theory]
    [InlineData("{\"configs\": []}", "configs must list at least one variant")]
    [InlineData("[]", "the document must be a JSON object")]
    [InlineData("{\"configs\": [{\"labelRatio\": 101, \"userLabel\": \"A\"}]}", "configs[0].labelRatio must be from 0 to 100")]
    public void A_group_without_usable_variants_is_refused(string text, string reason) =>
        Assert.Contains(reason, DocumentCheck.Problem(DocumentStore.GameConfig, text, 30));

    /// <summary>
    /// The document is built for 30 yuan in both cases and only the amount the server pays changes:
    /// 30 matches and gives null, 50 is refused. The whole reason is compared here.
    /// </summary>
    [Theory]
    [InlineData(30, null)]
    [InlineData(50, "getCashLimit must be 50, the cash-out amount this server pays (it is 30)")]
    public void The_red_packet_document_names_the_cash_out_amount_paid(int cashOutYuan, string? reason) =>
        Assert.Equal(reason, DocumentCheck.Problem(DocumentStore.RedPacketName("1.0.0"), DefaultDocuments.RedPacketConfig(30), cashOutYuan));

    [Fact]
    public void The_built_in_documents_pass_and_red_packet_addresses_stay_on_this_server()
    {
        Assert.Null(DocumentCheck.Problem(DocumentStore.GameConfig, Group, 30));
        Assert.Contains("remoteUrl must hold addresses that start with ${base}", DocumentCheck.Problem(DocumentStore.RedPacketName("1.0.0"),
            DefaultDocuments.RedPacketConfig(30).Replace("${base}", "http://other", StringComparison.Ordinal), 30));
    }

    /// <summary>
    /// Changes only the first match, where string.Replace would change them all: with both ratios
    /// turned from 50 to 40 the sum would be 80, not the expected 90. ReplaceFirst("abcabc", "bc",
    /// "x") gives "axabc".
    /// </summary>
    private static string ReplaceFirst(string text, string from, string to)
    {
        int at = text.IndexOf(from, StringComparison.Ordinal);
        return at < 0 ? text : string.Concat(text.AsSpan(0, at), to, text.AsSpan(at + from.Length));
    }
}
