using System.Diagnostics.CodeAnalysis;

namespace PacketTiles.Protocol.Config;

/// <summary>The configuration document: the variants in priority order and the switches of the outside loader.</summary>
public class GameConfigGroup<T> where T : class, IGameConfig
{
    public T[] configs = [];
    public bool enableConfigLoader;
    /// <summary>Seconds given to the outside loader.</summary>
    public float configLoaderTimeout = 3f;

    /// <summary>
    /// The variant labelled <paramref name="label"/>; otherwise one drawn from <paramref name="random"/> by the
    /// variants' percentages, the first when the draw falls past their sum.
    /// </summary>
    /// <exception cref="InvalidOperationException">The group has no variants.</exception>
    public T GetConfigByLabel(string label, Random random)
    {
        if (configs.Length == 0)
            throw new InvalidOperationException("the configuration group has no variants");
        foreach (var variant in configs)
        {
            if (string.Equals(variant.getUserLabel(), label, StringComparison.Ordinal))
                return variant;
        }

        var draw = random.Next(0, 100);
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

    /// <summary>Reads a document with <see cref="ConfigReader"/>; false, with the reason, for anything that is not a group of <typeparamref name="T"/>.</summary>
    public static bool TryParse(string? text, [NotNullWhen(true)] out GameConfigGroup<T>? group, out string error) =>
        ConfigReader.TryRead(text, out group, out error);
}
