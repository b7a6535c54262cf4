using System.Diagnostics;
using System.Numerics;

namespace PacketTiles.Load.Players;

/// <summary>
/// Latencies of millions of answers without keeping each: log-linear buckets (16 per power of two of nanoseconds,
/// within about 6 %), one array per thread, summed when read.
/// </summary>
internal sealed class LatencyHistogram
{
    private const int SubBuckets = 16;
    private const int Buckets = 64 * SubBuckets;

    private readonly ThreadLocal<long[]> _counts = new(() => new long[Buckets], trackAllValues: true);

    public void Add(long ticks)
    {
        long nanoseconds = Math.Max(1, (long)(ticks * (1e9 / Stopwatch.Frequency)));
        _counts.Value![Index(nanoseconds)]++;
    }

    /// <summary>The latency in ms below which <paramref name="quantile"/> of the answers fall (the bucket's upper edge); 0 with none.</summary>
    public double QuantileMs(double quantile)
    {
        var total = new long[Buckets];
        foreach (var counts in _counts.Values)
        {
            for (int i = 0; i < Buckets; i++)
            {
                total[i] += counts[i];
            }
        }
        long all = total.Sum();
        long rank = (long)Math.Ceiling(quantile * all), seen = 0;
        for (int i = 0; i < Buckets && all > 0; i++)
        {
            seen += total[i];
            if (seen >= rank)
            {
                return UpperEdge(i) / 1e6;
            }
        }
        return 0;
    }

    private static int Index(long nanoseconds)
    {
        int power = BitOperations.Log2((ulong)nanoseconds);
        if (power < 4)
        {
            return (int)nanoseconds;
        }
        int sub = (int)((nanoseconds >> (power - 4)) & (SubBuckets - 1));
        return (power - 3) * SubBuckets + sub;
    }

    private static double UpperEdge(int index)
    {
        if (index < SubBuckets)
        {
            return index + 1;
        }
        int power = index / SubBuckets + 3, sub = index % SubBuckets;
        return Math.Pow(2, power) * (1 + (sub + 1) / (double)SubBuckets);
    }
}
