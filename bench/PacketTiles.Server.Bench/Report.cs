/*
 * Turns the measured runs into console text. Line formats one run, while Print writes a markdown
 * table with one row per target name and mix, then the fresh servers' p99 by second, the
 * composition lines and, through Goals, the verdicts. The rounds of a group collapse into one
 * figure by Median or Spread, which hand over to Figures; failures and deadlocks are summed
 * instead. Saturation is read by index in step with BenchOptions.Connections, so both need the
 * same length and order.
 */
using System.Globalization;

namespace PacketTiles.Server.Bench;

/// <summary>The bench's tables: medians over the rounds with their spread, and the goals beside them.</summary>
internal static class Report
{
    /// <summary>One run as the rounds print it.</summary>
    public static string Line(Run run) =>
        $"{run.Target.Name,-40} {run.Mix,-7} "
        + string.Join("  ", run.Saturation.Select((s, i) => $"{s.Load.PerSecond,9:N0} req/s at {BenchOptions.Connections[i]}"))
        + $"  {run.Headline.CpuMicrosecondsPerRequest:N0} µs CPU/req (writer thread {run.Headline.WriterMicrosecondsPerRequest:N1})"
        + (run.Fixed is { } at ? $"  at {run.Rate:N0}/s: p50 {at.Load.Latency.P50:N2}  p99 {at.Load.Latency.P99:N2}  p99.9 {at.Load.Latency.P999:N2} ms" : "")
        + (run.Fresh is { } fresh ? $"  fresh p99 {fresh.Load.Early!.P99:N2} then {fresh.Load.Latency.P99:N2} ms" : "")
        + $"  failures {run.Failures}  deadlocks {run.Deadlocks}";

    /// <summary>
    /// Runs with the same target name and mix count as rounds of one row, so targets that differ
    /// only in build or settings need different names to stay apart.
    /// </summary>
    public static void Print(IReadOnlyList<Run> runs, IReadOnlyList<string> composition)
    {
        Console.WriteLine();
        // Header, alignment row and data rows must keep the same columns in the same order: target
        // and mix, one per connection count, then ten more.
        Console.WriteLine("| target | mix | " + string.Join(" | ", BenchOptions.Connections.Select(c => $"{c} connections req/s (min–max)"))
            + $" | server CPU µs/req | writer thread CPU µs/req | fixed rate req/s | p50 ms | p99 ms (min–max) | p99.9 ms | fresh server: p99 of the first {BenchOptions.FreshSeconds:N0} s | then p99 (min–max) | failures | deadlocks |");
        Console.WriteLine("|---|---|" + string.Concat(BenchOptions.Connections.Select(_ => "---:|")) + "---:|---:|---:|---:|---:|---:|---:|---:|---:|---:|");
        foreach (var group in runs.GroupBy(r => (r.Target.Name, r.Mix)))
        {
            var g = group.ToList();
            // The storage reference has neither a fixed-rate nor a fresh-server part, so these
            // figures come only from runs that do.
            var at = g.Where(r => r.Fixed is not null).ToList();
            var fresh = g.Where(r => r.Fresh is not null).ToList();
            // A missing part still writes its cells, four empty ones for the fixed rate and two
            // for the fresh server, or the later columns would shift left. Deadlocks stay blank
            // rather than 0 unless the target's name contains "PostgreSQL".
            Console.WriteLine($"| {group.Key.Name} | {group.Key.Mix} | "
                + string.Concat(BenchOptions.Connections.Select((_, i) => Spread(g, r => r.Saturation[i].Load.PerSecond, "N0") + " | "))
                + $"{Median(g, r => r.Headline.CpuMicrosecondsPerRequest):N0} | {Median(g, r => r.Headline.WriterMicrosecondsPerRequest):N1} | "
                + (at.Count == 0 ? "| | | | " : $"{Median(at, r => r.Rate):N0} | {Median(at, r => r.Fixed!.Load.Latency.P50):N2} "
                    + $"| {Spread(at, r => r.Fixed!.Load.Latency.P99, "N2")} | {Median(at, r => r.Fixed!.Load.Latency.P999):N2} | ")
                + (fresh.Count == 0 ? "| | " : $"{Median(fresh, r => r.Fresh!.Load.Early!.P99):N2} | {Spread(fresh, r => r.Fresh!.Load.Latency.P99, "N2")} | ")
                + $"{g.Sum(r => r.Failures)} | {(group.Key.Name.Contains("PostgreSQL", StringComparison.Ordinal) ? g.Sum(r => r.Deadlocks).ToString(CultureInfo.InvariantCulture) : "")} |");
        }
        var started = runs.Where(r => r.Fresh is not null).GroupBy(r => (r.Target.Name, r.Mix)).ToList();
        if (started.Count > 0)
        {
            Console.WriteLine();
            Console.WriteLine("A fresh server at the fixed rate, p99 ms of each second from its first request (medians over the rounds):");
            foreach (var group in started)
            {
                var g = group.ToList();
                // The shortest round sets the length, so that index i exists in each: rounds of
                // 30, 29 and 30 seconds print 29 medians.
                int seconds = g.Min(r => r.Fresh!.Load.SecondsP99.Length);
                Console.WriteLine($"- {group.Key.Name}, {group.Key.Mix}: "
                    + string.Join(", ", Enumerable.Range(0, seconds).Select(i => Median(g, r => r.Fresh!.Load.SecondsP99[i]).ToString("N1", CultureInfo.InvariantCulture))));
            }
        }
        if (composition.Count > 0)
        {
            Console.WriteLine();
            Console.WriteLine("What the database saw of each mix (the server on SQLite, counted once):");
            foreach (var line in composition)
            {
                Console.WriteLine("- " + line);
            }
        }
        Goals(runs);
    }

    private static void Goals(IReadOnlyList<Run> runs)
    {
        Console.WriteLine();
        var bare = runs.Where(r => r.Target.IsBare).ToList();
        // A null Build means this bench's own build; a set one names another build's folder, the
        // "before" side of the comparison further down.
        var reference = runs.Where(r => r.Target.IsReference && r.Target.Build is null).ToList();
        var referenceBefore = runs.Where(r => r.Target.IsReference && r.Target.Build is not null).ToList();
        // Leaves single servers with group commit that were run at the fixed rate; g's runs can
        // thus be read through Fixed! below. Several instances and one transaction per request are
        // judged in the last loop.
        foreach (var server in runs.Where(r => r.Fixed is not null && !r.Target.IsBare && r.Target.Instances == 1 && !r.Target.OneTransactionPerRequest)
            .GroupBy(r => (r.Target.Name, r.Mix)))
        {
            var g = server.ToList();
            var goals = new List<string>();
            // NaN marks a missing bare endpoint; both uses of share check bare.Count first, so it
            // is not printed.
            double share = bare.Count == 0 ? double.NaN : Median(g, r => r.Headline.Load.PerSecond) / Median(bare, r => r.Headline.Load.PerSecond);
            if (server.Key.Mix == "reads" && bare.Count > 0)
            {
                double own = Median(g, r => r.Headline.CpuMicrosecondsPerRequest), bareCpu = Median(bare, r => r.Headline.CpuMicrosecondsPerRequest);
                goals.Add($"CPU per read {own / bareCpu:N2}× the bare endpoint's, {own:N1} µs against {bareCpu:N1} (goal ≤ 1.8×: {Met(own / bareCpu <= 1.8)})");
                goals.Add($"{share:N2} of its throughput (goal ≥ 0.60: {Met(share >= 0.6)})");
            }
            else if (server.Key.Mix == "game" && bare.Count > 0)
            {
                goals.Add($"{share:N2} of the bare endpoint's throughput (goal ≥ 0.40: {Met(share >= 0.4)})");
            }
            // Compared within one mix, and for SQLite servers only, as the reference drives the
            // same store without HTTP.
            var against = reference.Where(r => r.Mix == server.Key.Mix).ToList();
            if (against.Count > 0 && server.Key.Name.Contains("SQLite", StringComparison.Ordinal))
            {
                goals.AddRange(BenchOptions.Connections.Select((c, i) =>
                {
                    // For example, 64 connections at 16,000 req/s give a round trip of 64 * 1000 /
                    // 16000 = 4 ms; against a reference of 20,000 req/s that is 0.80×, not met.
                    double own = Median(g, r => r.Saturation[i].Load.PerSecond), yardstick = Median(against, r => r.Saturation[i].Load.PerSecond);
                    // a closed loop's round trip: each connection has one change out at a time
                    return $"{own / yardstick:N2}× the storage reference at {c} connections, a change's round trip {c * 1000 / own:N2} ms "
                        + $"against {c * 1000 / yardstick:N2} (goal ≥ 0.9×: {Met(own / yardstick >= 0.9)})";
                }));
            }
            double p99 = Median(g, r => r.Fixed!.Load.Latency.P99);
            goals.Add($"p99 at 70 % {p99:N2} ms (goal ≤ 10 ms: {Met(p99 <= 10)})");
            var fresh = g.Where(r => r.Fresh is not null).ToList();
            if (fresh.Count > 0)
            {
                // The verdict rests on this later p99 alone; the figure of the first seconds is
                // printed beside it without a goal.
                double late = Median(fresh, r => r.Fresh!.Load.Latency.P99);
                goals.Add($"a fresh server's p99 at 70 % {Median(fresh, r => r.Fresh!.Load.Early!.P99):N2} ms in its first {BenchOptions.FreshSeconds:N0} s, "
                    + $"{late:N2} ms from then on (goal ≤ 10 ms, published build: {Met(late <= 10)})");
            }
            Console.WriteLine($"{server.Key.Name}, {server.Key.Mix}: {string.Join("; ", goals)}");
        }
        if (reference.Count > 0 && referenceBefore.Count > 0)
        {
            Console.WriteLine("storage reference against the build before's: " + string.Join(", ", BenchOptions.Connections.Select((c, i) =>
            {
                // This build is the numerator, so above 1 is faster: 24,000 against 20,000 req/s
                // prints 1.20×, met.
                double gain = Median(reference, r => r.Saturation[i].Load.PerSecond) / Median(referenceBefore, r => r.Saturation[i].Load.PerSecond);
                return $"{gain:N2}× at {c} connections (goal ≥ 1.15×: {Met(gain >= 1.15)})";
            }))
                // the writer thread's own time a change: what a busy machine moves least
                + $"; the writer's CPU a change {Median(reference, r => r.Headline.WriterMicrosecondsPerRequest):N1} µs against "
                + $"{Median(referenceBefore, r => r.Headline.WriterMicrosecondsPerRequest):N1}");
        }
        foreach (var mix in runs.Select(r => r.Mix).Distinct())
        {
            // The name must match the target's exactly. Without such a run the whole mix is
            // skipped, the group commit comparison included.
            var one = runs.Where(r => r.Mix == mix && r.Target.Name == "server, PostgreSQL ×1").ToList();
            if (one.Count == 0)
            {
                continue;
            }
            foreach (var many in runs.Where(r => r.Mix == mix && r.Target.Kind == "postgres" && r.Target.Instances > 1).GroupBy(r => r.Target.Name))
            {
                var g = many.ToList();
                // Both ratios divide by the single instance, so lower is better for p99 and higher
                // for throughput. The p99 reads Fixed on both sides, so these targets must have
                // been run at the fixed rate.
                Console.WriteLine($"{many.Key}, {mix}: deadlocks {g.Sum(r => r.Deadlocks)} (goal 0); p99 at the fixed rate "
                    + $"{Median(g, r => r.Fixed!.Load.Latency.P99) / Median(one, r => r.Fixed!.Load.Latency.P99):N2}× one instance's (goal ≤ 2×); throughput "
                    + $"{Median(g, r => r.Headline.Load.PerSecond) / Median(one, r => r.Headline.Load.PerSecond):N2}× (goal ≥ 1×)");
            }
            var perRequest = runs.Where(r => r.Mix == mix && r.Target.OneTransactionPerRequest).ToList();
            if (perRequest.Count > 0)
            {
                // Group commit is the numerator: 6,000 against 3,000 req/s prints 2.00×, met.
                double gain = Median(one, r => r.Headline.Load.PerSecond) / Median(perRequest, r => r.Headline.Load.PerSecond);
                Console.WriteLine($"PostgreSQL, {mix}: group commit reaches {gain:N2}× one transaction per request (goal ≥ 1.5×: {Met(gain >= 1.5)})");
            }
        }
    }

    /// <summary>
    /// A NaN ratio compares false with any goal and so reads "not met".
    /// </summary>
    private static string Met(bool met) => met ? "met" : "not met";

    private static double Median(List<Run> runs, Func<Run, double> value) => Figures.Median(runs, value);

    private static string Spread(List<Run> runs, Func<Run, double> value, string format) => Figures.Spread(runs, value, format);
}
