using System.Globalization;
using System.Text;
using PacketTiles.Protocol.Config;

namespace PacketTiles.Server.Documents;

/// <summary>
/// Whether a document may be served, checked the same for every way in (console, admin API, restore, file): read
/// with the reader the game uses, so what the game would refuse or misread is named before it reaches players.
/// The configuration group then needs variants with unique labels and whole ratios from 0 to 100 adding up to
/// 100, and no negative <c>reenterAdMinSeconds</c>; the red-packet document needs a reward server; both name their
/// reward servers as <c>${base}</c> and offer the cash-out amount this server pays.
/// </summary>
internal static class DocumentCheck
{
    /// <summary>The largest document, as UTF-8.</summary>
    public const int MaxBytes = 1024 * 1024;

    /// <summary>The reason the text is refused, or null when it may be served.</summary>
    public static string? Problem(string name, string text, int cashOutYuan)
    {
        if (Encoding.UTF8.GetByteCount(text) > MaxBytes)
        {
            return $"the document is larger than {MaxBytes} bytes";
        }
        if (name == DocumentStore.GameConfig)
        {
            return GameConfigGroup<GameConfig>.TryParse(text, out var group, out var error) ? Variants(group, cashOutYuan) : error;
        }
        if (name.StartsWith("redpacket/", StringComparison.Ordinal))
        {
            return RemoteConfig.TryParse(text, out var document, out var error) ? RedPacket(document, cashOutYuan) : error;
        }
        return null;
    }

    private static string? Variants(GameConfigGroup<GameConfig> group, int cashOutYuan)
    {
        if (group.configs.Length == 0)
        {
            return "configs must list at least one variant";
        }
        var labels = new HashSet<string>(StringComparer.Ordinal);
        long sum = 0;
        for (var i = 0; i < group.configs.Length; i++)
        {
            var variant = group.configs[i];
            var at = $"configs[{i}]";
            if (!labels.Add(variant.userLabel))
            {
                return $"{at}.userLabel \"{variant.userLabel}\" is used by another variant";
            }
            if (variant.labelRatio is < 0 or > 100)
            {
                return $"{at}.labelRatio must be from 0 to 100 (it is {variant.labelRatio})";
            }
            sum += variant.labelRatio;
            if (variant.reenterAdMinSeconds < 0)
            {
                return $"{at}.reenterAdMinSeconds must be 0 or more (it is {variant.reenterAdMinSeconds.ToString(CultureInfo.InvariantCulture)})";
            }
            var problem = CashLimit($"{at}.getCashLimit", variant.getCashLimit, cashOutYuan);
            for (var g = 0; problem is null && g < variant.Urls.Length; g++)
            {
                problem = Addresses($"{at}.Urls[{g}].urls", variant.Urls[g].urls);
            }
            if (problem is not null)
            {
                return problem;
            }
        }
        return sum == 100 ? null : $"the labelRatio values add up to {sum}, not 100";
    }

    private static string? RedPacket(RemoteConfig document, int cashOutYuan) =>
        document.remoteUrl.Length == 0 ? "remoteUrl must list at least one reward server"
            : Addresses("remoteUrl", document.remoteUrl) ?? CashLimit("getCashLimit", document.getCashLimit, cashOutYuan);

    /// <summary>
    /// Every reward address names this server: <c>${base}</c> at its start, followed by a path or nothing, and nowhere
    /// else, so a copied document never sends players elsewhere (<c>${base}@host</c> or <c>${base}.host</c> would).
    /// </summary>
    private static string? Addresses(string at, string[] addresses)
    {
        const string placeholder = DocumentStore.BasePlaceholder;
        foreach (var address in addresses)
        {
            var rest = address.StartsWith(placeholder, StringComparison.Ordinal) ? address[placeholder.Length..] : null;
            if (rest is null || (rest.Length > 0 && rest[0] != '/') || rest.Contains(placeholder, StringComparison.Ordinal))
            {
                return $"{at} must hold addresses that start with {placeholder} followed by a path, and hold it nowhere else (found \"{address}\")";
            }
        }
        return null;
    }

    // the game offers its cash-out at this amount and the server pays only its own
    private static string? CashLimit(string at, float yuan, int cashOutYuan) =>
        yuan == cashOutYuan ? null
            : $"{at} must be {cashOutYuan}, the cash-out amount this server pays (it is {yuan.ToString(CultureInfo.InvariantCulture)})";
}
