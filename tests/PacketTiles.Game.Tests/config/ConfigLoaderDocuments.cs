using System.Text.Json;
using PacketTiles.Game.Config;
using PacketTiles.Protocol.Config;

namespace PacketTiles.Game.Tests.Config;

/// <summary>Configuration documents as a server would serve them.</summary>
public static class ConfigLoaderDocuments
{
    /// <summary>A group of variants with these labels and ratios; served variants switch red packets on.</summary>
    public static string Group(params (string label, int ratio)[] variants) => Group(3f, variants);

    public static string Group(float configLoaderTimeout, params (string label, int ratio)[] variants) =>
        JsonSerializer.Serialize(new GameConfigGroup<GameConfig>
        {
            configs = variants.Select(v => new GameConfig { userLabel = v.label, labelRatio = v.ratio, openCashRed = true }).ToArray(),
            enableConfigLoader = true,
            configLoaderTimeout = configLoaderTimeout,
        }, GameJson.Options);
}
