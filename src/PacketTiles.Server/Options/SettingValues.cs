using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace PacketTiles.Server.Options;

/// <summary>The public settings of an options object with their values as bound, in declaration order.</summary>
internal static class SettingValues
{
    public static IReadOnlyList<(string Name, string Value)> Of(object options) =>
        options.GetType().GetProperties()
            .Where(p => p.GetMethod is { IsPublic: true } && p.SetMethod is { IsPublic: true })
            .Select(p => (p.Name, Convert.ToString(p.GetValue(options), CultureInfo.InvariantCulture) ?? ""))
            .ToList();

    /// <summary>
    /// A digest of the economy's rules, the same on every instance that runs with them. The seed is left out:
    /// it changes which amounts are drawn, not the rules a simulation measures.
    /// </summary>
    public static string EconomyDigest(EconomyOptions economy)
    {
        var text = string.Join("\n", Of(economy).Where(s => s.Name != nameof(EconomyOptions.Seed)).Select(s => s.Name + "=" + s.Value));
        return Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(text)));
    }
}
