namespace PacketTiles.Client.Bench;

/// <summary>Medians, spreads and percentiles of a bench's rounds.</summary>
static class Stats
{
    public static double Median(IEnumerable<double> values) => Percentile(values.ToList(), 50);

    /// <summary>The nearest-rank percentile <paramref name="p"/> (0 to 100).</summary>
    public static double Percentile(IReadOnlyCollection<double> values, double p)
    {
        if (values.Count == 0) return double.NaN;
        var sorted = values.Order().ToList();
        var rank = (int)Math.Ceiling(p / 100 * sorted.Count);
        return sorted[Math.Clamp(rank - 1, 0, sorted.Count - 1)];
    }

    /// <summary>"median (min–max)" of the rounds' values, in <paramref name="format"/>.</summary>
    public static string Spread(IEnumerable<double> values, string format)
    {
        var list = values.ToList();
        return $"{Median(list).ToString(format)} ({list.Min().ToString(format)}–{list.Max().ToString(format)})";
    }
}
