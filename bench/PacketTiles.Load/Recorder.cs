using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;

namespace PacketTiles.Load;

/// <summary>Latencies and statuses of the answers, from any number of threads, each thread into its own lists.</summary>
internal sealed class Recorder
{
    private readonly ConcurrentBag<Part> _parts = [];
    private readonly ThreadLocal<Part> _mine;

    public Recorder(Window window)
    {
        Window = window;
        _mine = new ThreadLocal<Part>(() =>
        {
            var part = new Part();
            _parts.Add(part);
            return part;
        });
    }

    public Window Window { get; }

    /// <summary>One answer of <paramref name="step"/> (status 0: no answer at all) that took from <paramref name="since"/> until now.</summary>
    public void Add(Step step, long since, int status)
    {
        var part = _mine.Value!;
        part.Steps[(int)step]++;
        if (!Window.Counts(since))
        {
            return;
        }
        part.Answers.Add((since, Stopwatch.GetTimestamp() - since));
        part.Statuses[status] = part.Statuses.GetValueOrDefault(status) + 1;
    }

    public Result Finish(Mix mix, long nextDevice)
    {
        double seconds = Stopwatch.GetElapsedTime(Window.From, Math.Min(Window.Until, Stopwatch.GetTimestamp())).TotalSeconds;
        var statuses = _parts.SelectMany(p => p.Statuses).GroupBy(s => s.Key).OrderBy(g => g.Key)
            .ToDictionary(g => g.Key.ToString(CultureInfo.InvariantCulture), g => g.Sum(s => s.Value));
        long failures = statuses.Where(s => !mix.Succeeded(int.Parse(s.Key, CultureInfo.InvariantCulture))).Sum(s => s.Value);
        var routes = Enum.GetValues<Step>().GroupBy(Traffic.Route)
            .Select(g => (Route: g.Key, Count: g.Sum(step => _parts.Sum(p => p.Steps[(int)step]))))
            .Where(r => r.Count > 0).ToDictionary(r => r.Route, r => r.Count);
        var answers = _parts.SelectMany(p => p.Answers).ToList();
        var late = Latencies(answers.Where(a => !Window.IsEarly(a.Since)));
        var early = Window.Split > Window.From ? Latencies(answers.Where(a => Window.IsEarly(a.Since))) : null;
        var bySecond = answers.GroupBy(a => (a.Since - Window.From) / Stopwatch.Frequency).OrderBy(g => g.Key).Select(g => Latencies(g).P99).ToArray();
        return new Result(answers.Count, failures, seconds, answers.Count / seconds, late, early, bySecond, statuses, routes, nextDevice);
    }

    private static Latencies Latencies(IEnumerable<(long Since, long Ticks)> answers)
    {
        var all = answers.Select(a => a.Ticks).Order().ToArray();
        double Ms(double q) => all.Length == 0 ? 0 : all[Math.Min(all.Length - 1, (int)(q * all.Length))] * 1000.0 / Stopwatch.Frequency;
        return new Latencies(all.Length, Ms(0.50), Ms(0.99), Ms(0.999), Ms(1));
    }

    private sealed class Part
    {
        /// <summary>When each answer's request was sent or due, and how long its answer took, in ticks.</summary>
        public List<(long Since, long Ticks)> Answers { get; } = new(100_000);

        public long[] Steps { get; } = new long[Enum.GetValues<Step>().Length];

        public Dictionary<int, long> Statuses { get; } = [];
    }
}
