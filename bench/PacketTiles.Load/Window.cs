using System.Diagnostics;

namespace PacketTiles.Load;

/// <summary>
/// The run's clock: it starts now, warms up, then measures; what falls between From and Until counts, the part
/// before Split (the first <c>--early</c> seconds) apart. Making the pool, everything counts until it is made.
/// </summary>
internal readonly record struct Window(long Start, long From, long Split, long Until)
{
    public static Window Begin(LoadOptions options, Mix mix)
    {
        long start = Stopwatch.GetTimestamp();
        if (mix.Devices == Devices.MakePool)
        {
            return new Window(start, start, start, long.MaxValue);
        }
        long from = start + Ticks(options.WarmUp);
        return new Window(start, from, from + Ticks(options.Early), from + Ticks(options.Seconds));
    }

    public bool Counts(long at) => at >= From && at < Until;

    public bool IsEarly(long at) => at < Split;

    public bool IsOver(long at) => at >= Until;

    /// <summary>Prints "measuring" when the measured window opens and "measured" when it closes, for whoever samples the server beside it.</summary>
    public async Task AnnounceAsync()
    {
        if (Until == long.MaxValue)
        {
            return;
        }
        await Task.Delay(Remaining(From));
        Console.WriteLine("measuring");
        await Task.Delay(Remaining(Until));
        Console.WriteLine("measured");
    }

    private static TimeSpan Remaining(long at) => Stopwatch.GetElapsedTime(Stopwatch.GetTimestamp(), Math.Max(at, Stopwatch.GetTimestamp()));

    private static long Ticks(double seconds) => (long)(seconds * Stopwatch.Frequency);
}
