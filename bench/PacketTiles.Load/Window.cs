using System.Diagnostics;

namespace PacketTiles.Load;

/// <summary>The run's clock: it starts now, warms up, then measures; what falls between From and Until counts.</summary>
internal readonly record struct Window(long Start, long From, long Until)
{
    public static Window Begin(LoadOptions options)
    {
        long start = Stopwatch.GetTimestamp();
        long from = start + (long)(options.WarmUp * Stopwatch.Frequency);
        return new Window(start, from, from + (long)(options.Seconds * Stopwatch.Frequency));
    }

    public bool Counts(long at) => at >= From && at < Until;
}
