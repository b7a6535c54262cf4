/*
 * Hands document texts straight to DocumentCheck.Problem, with no server and no file involved.
 * Most cases take a built-in document made for the amount Paid, swap one fragment through
 * ReplaceFirst and look for the expected reason in the answer; a null answer means the document
 * passes. The document name given to the check selects the rules, those of a configuration group
 * or those of a red-packet document. The texts are fixed after start-up, so the cases can run in
 * any order.
 */
using PacketTiles.Server.Documents;

namespace PacketTiles.Server.Tests;

/// <summary>What a served document is refused for, whichever way it comes in, and that the built-in documents pass.</summary>
public sealed class DocumentCheckTests
{
    /// <summary>
    /// Both built-in texts are made for this amount and the check is told the same one. The cases
    /// below spell it out as 30 in their fragments and reasons, so a new value here means changing
    /// those too.
    /// </summary>
    private const int Paid = 30;
    private static readonly string Group = DefaultDocuments.GameConfigGroup(Paid);
    private static readonly string RedPacket = DefaultDocuments.RedPacketConfig(Paid);

    /// <summary>
    /// A fragment must match the built-in text to the character, spaces included. Its first
    /// occurrence is what changes, so most reasons name configs[0]; label "B" first occurs in the
    /// second variant, hence configs[1]. Lowering one ratio from 50 to 40 takes the sum from 100 to
    /// 90.
    /// </summary>
    [Theory]
    [InlineData("\"configs\": [", "\"configs\": [,", "not valid JSON")]
    [InlineData("\"labelRatio\": 50", "\"labelRatio\": 40", "add up to 90, not 100")]
    [InlineData("\"labelRatio\": 50", "\"labelRatio\": 50.5", "configs[0].labelRatio must be a whole number")]
    [InlineData("\"userLabel\": \"B\"", "\"userLabel\": \"A\"", "configs[1].userLabel \"A\" is used by another variant")]
    [InlineData("\"adOn\": true", "\"adOn\": \"true\"", "configs[0].adOn must be true or false")]
    [InlineData("\"minSwipeDist\": 20", "\"minSwipeDist\": \"20\"", "configs[0].minSwipeDist must be a number")]
    [InlineData("\"itemAppearTime\": 0.3", "\"itemAppearTime\": 1e39", "configs[0].itemAppearTime must be a number from")]
    [InlineData("\"splashAdID\": \"splash-main\"", "\"splashAdID\": 7", "configs[0].splashAdID must be a text")]
    [InlineData("\"tipCondition\": \"\"", "\"tipCondition\": null", "configs[0].tipCondition must be a text")]
    [InlineData("\"configLoaderTimeout\": 3", "\"configLoaderTimeout\": true", "configLoaderTimeout must be a number")]
    // inside the records a variant holds, as the game reads them
    [InlineData("\"loadTimeout\": 10", "\"loadTimeout\": \"10\"", "configs[0].adConfigs[0].loadTimeout must be a whole number")]
    [InlineData("\"tipPositions\": []", "\"tipPositions\": [null]", "configs[0].tipPositions[0] must be a JSON object, not null")]
    [InlineData("[\"${base}/reward\"] }", "[\"${base}/reward\", null] }", "configs[0].Urls[0].urls[1] must be a text in quotes, not null")]
    [InlineData("\"getCashLimit\": 30", "\"getCashLimit\": 30.5", "configs[0].getCashLimit must be 30, the cash-out amount this server pays (it is 30.5)")]
    [InlineData("\"getCashLimit\": 30", "\"getCashLimit\": 50", "configs[0].getCashLimit must be 30, the cash-out amount this server pays (it is 50)")]
    [InlineData("\"reenterAdMinSeconds\": 30", "\"reenterAdMinSeconds\": -1", "configs[0].reenterAdMinSeconds must be 0 or more (it is -1)")]
    [InlineData("\"reenterAdMinSeconds\": 30", "\"reenterAdMinSeconds\": \"30\"", "configs[0].reenterAdMinSeconds must be a number")]
    // every reward address names this server, and only at its start
    [InlineData("\"${base}/reward\"] }", "\"https://elsewhere.example/reward\"] }", "configs[0].Urls[0].urls must hold addresses that start with ${base}")]
    [InlineData("\"${base}/reward\"] }", "\"https://elsewhere.example/${base}/reward\"] }", "configs[0].Urls[0].urls must hold addresses that start with ${base}")]
    [InlineData("\"${base}/reward\"] }", "\"${base}/reward?next=${base}\"] }", "configs[0].Urls[0].urls must hold addresses that start with ${base}")]
    [InlineData("\"${base}/reward\"] }", "\"${base}@elsewhere.example/reward\"] }", "configs[0].Urls[0].urls must hold addresses that start with ${base}")]
    [InlineData("\"${base}/reward\"] }", "\"${base}.elsewhere.example/reward\"] }", "configs[0].Urls[0].urls must hold addresses that start with ${base}")]
    public void A_faulty_configuration_group_is_refused_with_its_reason(string from, string to, string reason)
    {
        // Changing one occurrence keeps the fault in a single variant, so the index and the sum in
        // the reason stay predictable.
        var text = ReplaceFirst(Group, from, to);
        // ReplaceFirst returns the text as it was when the fragment is missing. This line then
        // fails first and points at an outdated case, not at the check.
        Assert.NotEqual(Group, text);
        Assert.Contains(reason, DocumentCheck.Problem(DocumentStore.GameConfig, text, Paid));
    }

    /// <summary>
    /// These are whole documents, not edits. A missing list gets the same reason as an empty one,
    /// and a bare null is valid JSON that is refused for not being an object.
    /// </summary>
    [Theory]
    [InlineData("{\"configs\": []}", "configs must list at least one variant")]
    [InlineData("{}", "configs must list at least one variant")]
    [InlineData("[]", "the document must be a JSON object")]
    [InlineData("null", "the document must be a JSON object")]
    [InlineData("{\"configs\": [null]}", "configs[0] must be a JSON object, not null")]
    [InlineData("{\"configs\": [{\"labelRatio\": 101, \"userLabel\": \"A\"}]}", "configs[0].labelRatio must be from 0 to 100")]
    public void A_group_without_usable_variants_is_refused(string text, string reason) =>
        Assert.Contains(reason, DocumentCheck.Problem(DocumentStore.GameConfig, text, Paid));

    /// <summary>
    /// The first row replaces a fragment by itself, so the untouched document must pass. Removing
    /// the amount takes the comma before it along, which keeps the JSON valid, and the check then
    /// reports it as 0. Writing 30.0 is refused although it equals 30.
    /// </summary>
    [Theory]
    [InlineData("\"getCashLimit\": 30", "\"getCashLimit\": 30", null)]
    [InlineData("\"getCashLimit\": 30", "\"getCashLimit\": 50", "getCashLimit must be 30, the cash-out amount this server pays (it is 50)")]
    [InlineData("\"getCashLimit\": 30", "\"getCashLimit\": 30.0", "getCashLimit must be a whole number")]
    [InlineData(",\n  \"getCashLimit\": 30", "", "getCashLimit must be 30, the cash-out amount this server pays (it is 0)")]
    [InlineData("[\"${base}/reward\"]", "[]", "remoteUrl must list at least one reward server")]
    [InlineData("[\"${base}/reward\"]", "[\"${base}/reward\", null]", "remoteUrl[1] must be a text in quotes, not null")]
    [InlineData("\"${base}/reward\"", "\"http://other/reward\"", "remoteUrl must hold addresses that start with ${base}")]
    [InlineData("\"${base}/reward\"", "\"${base}/reward/${base}\"", "remoteUrl must hold addresses that start with ${base}")]
    public void The_red_packet_document_names_this_server_and_the_cash_out_amount_paid(string from, string to, string? reason)
    {
        // There is no test here that the text changed, since the first row changes nothing. In the
        // other rows a fragment that is not found leaves a passing document, and the missing
        // reason fails the case.
        var problem = DocumentCheck.Problem(DocumentStore.RedPacketName("1.0.0"), ReplaceFirst(RedPacket, from, to), Paid);
        if (reason is null) Assert.Null(problem);
        else Assert.Contains(reason, problem);
    }

    /// <summary>
    /// The same amount goes to the maker of the documents and to the check, so a default that held
    /// a fixed amount would fail for at least two of the three values.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(30)]
    [InlineData(50)]
    public void The_built_in_documents_pass_for_the_amount_they_are_made_for(int paid)
    {
        Assert.Null(DocumentCheck.Problem(DocumentStore.GameConfig, DefaultDocuments.GameConfigGroup(paid), paid));
        Assert.Null(DocumentCheck.Problem(DocumentStore.RedPacketName("test/1.0.0"), DefaultDocuments.RedPacketConfig(paid), paid));
    }

    [Fact]
    public void A_document_larger_than_a_mebibyte_is_refused()
    {
        // The padding alone is MaxBytes long, one byte for each x, so the rest of the document
        // takes it over the limit. It sits inside a text value, which leaves size as the fault to
        // report.
        var padded = Group.Replace("\"tipCondition\": \"\"", $"\"tipCondition\": \"{new string('x', DocumentCheck.MaxBytes)}\"", StringComparison.Ordinal);
        Assert.Equal($"the document is larger than {DocumentCheck.MaxBytes} bytes", DocumentCheck.Problem(DocumentStore.GameConfig, padded, Paid));
    }

    /// <summary>
    /// Ordinal search and replace of the first match: "b" to "x" in "abcabc" finds index 1 and
    /// gives "axcabc". With no match the text comes back unchanged, which callers have to allow
    /// for.
    /// </summary>
    private static string ReplaceFirst(string text, string from, string to)
    {
        int at = text.IndexOf(from, StringComparison.Ordinal);
        return at < 0 ? text : string.Concat(text.AsSpan(0, at), to, text.AsSpan(at + from.Length));
    }
}
