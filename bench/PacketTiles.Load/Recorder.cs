using System.Collections.Concurrent;
using System.Diagnostics;

namespace PacketTiles.Load;

/// <summary>Latencies and statuses of the answers inside the measured window, from any number of threads.</summary>
internal sealed class Recorder
{
    private readonly ConcurrentBag<List<long>> _all = [];
    private readonly ThreadLocal<List<long>> _mine;
    private readonly ConcurrentDictionary<int, long> _statuses = new();

    public Recorder() => _mine = new ThreadLocal<List<long>>(() =>
    {
        var list = new List<long>(100_000);
        _all.Add(list);
        return list;
    });

    /// <summary>One answer (status 0: no answer at all) that took from <paramref name="since"/> until now.</summary>
    public void Add(long since, int status)
    {
        _mine.Value!.Add(Stopwatch.GetTimestamp() - since);
        _statuses.AddOrUpdate(status, 1, (_, n) => n + 1);
    }

    public Result Finish(double seconds, Func<int, bool> success)
    {
        var all = _all.SelectMany(l => l).Order().ToArray();
        double Ms(double q) => all.Length == 0 ? 0 : all[Math.Min(all.Length - 1, (int)(q * all.Length))] * 1000.0 / Stopwatch.Frequency;
        var statuses = _statuses.OrderBy(s => s.Key).ToDictionary(s => s.Key.ToString(System.Globalization.CultureInfo.InvariantCulture), s => s.Value);
        long failures = _statuses.Where(s => !success(s.Key)).Sum(s => s.Value);
        return new Result(all.Length, failures, seconds, all.Length / seconds, Ms(0.50), Ms(0.99), Ms(0.999), statuses);
    }
}

/// <summary>What a run measured: answers in the window, those that were not the mix's expected ones, and latencies in ms.</summary>
internal sealed record Result(long requests, long failures, double seconds, double perSecond, double p50, double p99, double p999,
    Dictionary<string, long> statuses);
