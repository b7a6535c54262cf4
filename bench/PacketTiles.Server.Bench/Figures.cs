/*
 * Condenses one figure from repeated runs into a median, which a single outlying run barely moves,
 * and invariant-culture text showing the range.
 */
using System.Globalization;

namespace PacketTiles.Server.Bench;

/// <summary>A figure over the rounds: its median, and its spread (min–max) beside it.</summary>
internal static class Figures
{
    public static double Median<T>(IEnumerable<T> runs, Func<T, double> value)
    {
        var sorted = runs.Select(value).Order().ToArray();
        // An even count averages the middle two, so 1, 2, 4, 9 gives 3; no runs at all throws
        // here, on index -1.
        return sorted.Length % 2 == 1 ? sorted[sorted.Length / 2] : (sorted[sorted.Length / 2 - 1] + sorted[sorted.Length / 2]) / 2;
    }

    public static string Spread<T>(IReadOnlyCollection<T> runs, Func<T, double> value, string format) =>
        $"{Median(runs, value).ToString(format, CultureInfo.InvariantCulture)} "
        + $"({runs.Min(value).ToString(format, CultureInfo.InvariantCulture)}–{runs.Max(value).ToString(format, CultureInfo.InvariantCulture)})";
}
