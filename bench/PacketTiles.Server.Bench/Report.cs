namespace PacketTiles.Server.Bench;

/// <summary>The bench's tables: medians over the rounds with their spread, and the goals beside them.</summary>
internal static class Report
{
    public static void Print(IReadOnlyList<Run> runs)
    {
        Console.WriteLine();
        Console.WriteLine("| target | mix | saturation req/s (min–max) | server CPU µs/req | fixed rate req/s | p50 ms | p99 ms (min–max) | p99.9 ms | failures | deadlocks |");
        Console.WriteLine("|---|---|---:|---:|---:|---:|---:|---:|---:|---:|");
        foreach (var group in runs.GroupBy(r => (r.Target.Name, r.Mix)))
        {
            var g = group.ToList();
            Console.WriteLine($"| {group.Key.Name} | {group.Key.Mix} | {Spread(g, r => r.Saturation.perSecond, "N0")} | {Median(g, r => r.Saturation.CpuMicrosecondsPerRequest):N0} "
                + $"| {Median(g, r => r.Rate):N0} | {Median(g, r => r.Fixed.p50):N2} | {Spread(g, r => r.Fixed.p99, "N2")} | {Median(g, r => r.Fixed.p999):N2} "
                + $"| {g.Sum(r => r.Saturation.failures + r.Fixed.failures)} | {g.Sum(r => r.Deadlocks)} |");
        }
        Goals(runs);
    }

    private static void Goals(IReadOnlyList<Run> runs)
    {
        Console.WriteLine();
        var bare = runs.Where(r => r.Target.Kind == "bare").ToList();
        foreach (var server in runs.Where(r => r.Target.Kind != "bare" && r.Target.Instances == 1 && !r.Target.OneTransactionPerRequest)
            .GroupBy(r => (r.Target.Name, r.Mix)))
        {
            var g = server.ToList();
            double share = bare.Count == 0 ? double.NaN : Median(g, r => r.Saturation.perSecond) / Median(bare, r => r.Saturation.perSecond);
            double goal = server.Key.Mix == "game" ? 0.40 : 0.20;
            double p99 = Median(g, r => r.Fixed.p99);
            Console.WriteLine($"{server.Key.Name}, {server.Key.Mix}: {share:N2} of the bare endpoint at saturation (goal ≥ {goal:N2}: {Met(share >= goal)}); "
                + $"p99 at 70 % of it {p99:N2} ms (goal ≤ 10 ms: {Met(p99 <= 10)})");
        }
        foreach (var mix in new[] { "game", "writes" })
        {
            var one = runs.Where(r => r.Mix == mix && r.Target.Name == "server, PostgreSQL ×1").ToList();
            if (one.Count == 0)
            {
                continue;
            }
            foreach (var many in runs.Where(r => r.Mix == mix && r.Target.Kind == "postgres" && r.Target.Instances > 1).GroupBy(r => r.Target.Name))
            {
                var g = many.ToList();
                Console.WriteLine($"{many.Key}, {mix}: deadlocks {g.Sum(r => r.Deadlocks)} (goal 0); p99 at the fixed rate "
                    + $"{Median(g, r => r.Fixed.p99) / Median(one, r => r.Fixed.p99):N2}× one instance's (goal ≤ 2×); throughput "
                    + $"{Median(g, r => r.Saturation.perSecond) / Median(one, r => r.Saturation.perSecond):N2}× (goal ≥ 1×)");
            }
            var perRequest = runs.Where(r => r.Mix == mix && r.Target.OneTransactionPerRequest).ToList();
            if (perRequest.Count > 0)
            {
                double gain = Median(one, r => r.Saturation.perSecond) / Median(perRequest, r => r.Saturation.perSecond);
                Console.WriteLine($"PostgreSQL, {mix}: group commit reaches {gain:N2}× one transaction per request (goal ≥ 1.5×: {Met(gain >= 1.5)})");
            }
        }
    }

    private static string Met(bool met) => met ? "met" : "not met";

    private static double Median(List<Run> runs, Func<Run, double> value)
    {
        var sorted = runs.Select(value).Order().ToArray();
        return sorted.Length % 2 == 1 ? sorted[sorted.Length / 2] : (sorted[sorted.Length / 2 - 1] + sorted[sorted.Length / 2]) / 2;
    }

    private static string Spread(List<Run> runs, Func<Run, double> value, string format) =>
        $"{Median(runs, value).ToString(format, System.Globalization.CultureInfo.InvariantCulture)} "
        + $"({runs.Min(value).ToString(format, System.Globalization.CultureInfo.InvariantCulture)}–{runs.Max(value).ToString(format, System.Globalization.CultureInfo.InvariantCulture)})";
}
