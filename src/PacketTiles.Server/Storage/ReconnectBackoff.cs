using System.Diagnostics;

namespace PacketTiles.Server.Storage;

/// <summary>
/// How long a writer waits before it opens a connection again after opens failed in a row: 50 ms, doubling,
/// at most half a second, so a database that is away (a failover under way) is not asked hundreds of times a
/// second, and one that is back is found within half a second. Real time, not the server's clock: it paces attempts
/// at a socket, and a clock moved by hand must not hold them back.
/// </summary>
internal sealed class ReconnectBackoff
{
    private static readonly TimeSpan First = TimeSpan.FromMilliseconds(50);
    private static readonly TimeSpan Longest = TimeSpan.FromMilliseconds(500);

    private int _failures;
    private long _failedAt;

    /// <summary>The wait still due before the next attempt.</summary>
    public TimeSpan Due()
    {
        if (_failures == 0)
        {
            return TimeSpan.Zero;
        }
        var wait = TimeSpan.FromTicks(Math.Min(Longest.Ticks, First.Ticks << Math.Min(_failures - 1, 16)));
        var left = wait - Stopwatch.GetElapsedTime(_failedAt);
        return left > TimeSpan.Zero ? left : TimeSpan.Zero;
    }

    public void Failed()
    {
        _failures++;
        _failedAt = Stopwatch.GetTimestamp();
    }

    public void Succeeded() => _failures = 0;
}
