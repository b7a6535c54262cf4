using System.Diagnostics.CodeAnalysis;
using System.Text.Json;
using PacketTiles.Game.Foundation;

namespace PacketTiles.Game.Config;

/// <summary>The configuration document: the variants in priority order and the switches of the outside loader.</summary>
public class GameConfigGroup<T> where T : class, IGameConfig
{
    public T[] configs = [];
    public bool enableConfigLoader;
    /// <summary>Seconds given to the outside loader.</summary>
    public float configLoaderTimeout = 3f;

    /// <summary>
    /// The variant labelled <paramref name="label"/>; otherwise one drawn by the variants' percentages,
    /// the first when the draw falls past their sum.
    /// </summary>
    /// <exception cref="InvalidOperationException">The group has no variants.</exception>
    public T GetConfigByLabel(string label)
    {
        if (configs.Length == 0)
            throw new InvalidOperationException("the configuration group has no variants");
        foreach (var variant in configs)
        {
            if (string.Equals(variant.getUserLabel(), label, StringComparison.Ordinal))
                return variant;
        }

        var draw = GameRandom.Range(0, 100);
        // long: a document's ratios are outside input and must not wrap around
        long sum = 0;
        foreach (var variant in configs)
        {
            sum += variant.getLabelRatio();
            if (draw < sum)
                return variant;
        }
        return configs[0];
    }

    /// <summary>Reads a document; false, with the reason, for anything that is not a group of <typeparamref name="T"/>.</summary>
    public static bool TryParse(string? text, [NotNullWhen(true)] out GameConfigGroup<T>? group, out string error)
    {
        group = null;
        GameConfigGroup<T>? read;
        try
        {
            read = JsonSerializer.Deserialize<GameConfigGroup<T>>(text ?? "", GameJson.Options);
        }
        catch (JsonException e)
        {
            error = e.Message;
            return false;
        }

        // "null" where the group or a variant should be is the wrong type, not an absent key
        error = read is null ? "the document is null"
            : read.configs is null ? "configs is null"
            : Array.IndexOf(read.configs, null) >= 0 ? "configs holds a null variant"
            // the label is stored for the user, and the store takes no null
            : Array.Exists(read.configs, c => c.getUserLabel() is null) ? "a variant's label is null"
            : "";
        if (read is null || error.Length > 0)
            return false;
        group = read;
        return true;
    }
}
