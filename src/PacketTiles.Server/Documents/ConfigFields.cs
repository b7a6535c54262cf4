/*
 * Maps field names to the kind of JSON value each must hold, as plain lookup data. DocumentCheck
 * hands one of the maps to its Fields method, which looks up each property of a document and
 * refuses a value that doesn't fit. A name missing from the map passes unchecked, and a listed
 * name missing from the document isn't reported. Later steps of DocumentCheck rely on these kinds
 * and read the values without testing them again.
 */
namespace PacketTiles.Server.Documents;

/// <summary>The JSON kind of a value the game reads into a field.</summary>
internal enum FieldKind { Bool, Int, Long, Number, Text, List }

/// <summary>
/// The fields of the game configuration record and of its group, with the type the game parses each into
/// (the game's GameConfig and GameConfigGroup). A value of another type makes the game drop the whole document.
/// </summary>
internal static class ConfigFields
{
    /// <summary>
    /// The List kind of configs lets DocumentCheck.Variants ask for the array length, which throws
    /// on any other kind.
    /// </summary>
    public static readonly IReadOnlyDictionary<string, FieldKind> Group = new Dictionary<string, FieldKind>(StringComparer.Ordinal)
    {
        ["configs"] = FieldKind.List,
        ["enableConfigLoader"] = FieldKind.Bool,
        ["configLoaderTimeout"] = FieldKind.Number,
    };

    /// <summary>
    /// Names match by exact case, so a key urls at this level passes as unknown while Urls is
    /// checked. Variants reads userLabel, labelRatio and Urls right after this check, and a looser
    /// kind here would let those reads throw.
    /// </summary>
    public static readonly IReadOnlyDictionary<string, FieldKind> Variant = new Dictionary<string, FieldKind>(StringComparer.Ordinal)
    {
        ["adOn"] = FieldKind.Bool,
        ["adConfigs"] = FieldKind.List,
        ["userLabel"] = FieldKind.Text,
        ["labelRatio"] = FieldKind.Int,
        ["debugOn"] = FieldKind.Bool,
        ["enableReenterAd"] = FieldKind.Bool,
        ["adLoadInterval"] = FieldKind.Int,
        ["preloadAdBeforeShow"] = FieldKind.Bool,
        ["preloadAdAfterClose"] = FieldKind.Bool,
        ["preloadAdBeforeCheck"] = FieldKind.Bool,
        ["showAdBeforePlayLevel"] = FieldKind.Int,
        ["enableTip"] = FieldKind.Bool,
        ["adUseTipControl"] = FieldKind.Bool,
        ["tipURL"] = FieldKind.Text,
        ["tipApiURL"] = FieldKind.Text,
        ["tipChannel"] = FieldKind.Text,
        ["tipKey"] = FieldKind.Text,
        ["tipPositions"] = FieldKind.List,
        ["adLoadMaxTime"] = FieldKind.Long,
        ["tipCondition"] = FieldKind.Text,
        ["checkUpdate"] = FieldKind.Bool,
        ["updateUrl"] = FieldKind.Text,
        ["enableSplash"] = FieldKind.Bool,
        ["splashAdID"] = FieldKind.Text,
        ["interstitialIntervalLevel"] = FieldKind.Int,
        ["OpenPassLevelRed"] = FieldKind.Bool,
        ["successRedPacketInterval"] = FieldKind.Number,
        ["failedRedPacketInterval"] = FieldKind.Number,
        ["minCanShowRedNumber"] = FieldKind.Number,
        ["minSwipeDist"] = FieldKind.Number,
        ["itemAppearTime"] = FieldKind.Number,
        ["minSwipSpeed"] = FieldKind.Number,
        ["oneStepSpeed"] = FieldKind.Number,
        ["twoStepSpeed"] = FieldKind.Number,
        ["threeStepSpeed"] = FieldKind.Number,
        ["mergeChangeSizeWaitDownTime"] = FieldKind.Number,
        ["mergeChangeSizeDownTime"] = FieldKind.Number,
        ["openCashRed"] = FieldKind.Bool,
        ["rateUsByPlayCount"] = FieldKind.Int,
        ["rateUsByRedCount"] = FieldKind.Int,
        ["Urls"] = FieldKind.List,
        ["getCashLimit"] = FieldKind.Number,
    };

    /// <summary>
    /// DocumentCheck.CashLimit calls GetDouble on getCashLimit with no test of its own, counting on
    /// the Number kind.
    /// </summary>
    public static readonly IReadOnlyDictionary<string, FieldKind> RedPacket = new Dictionary<string, FieldKind>(StringComparer.Ordinal)
    {
        ["remoteUrl"] = FieldKind.List,
        ["getCashLimit"] = FieldKind.Number,
    };
}
