/*
 * Turns finished capacity runs into console text and keeps no state of its own. Line condenses a
 * single run into one string, which ClusterCapacity prints as soon as that run ends. Print is
 * called once after the last round: it groups the runs by instance count, writes a Markdown table,
 * compares neighbouring counts, and hands the same groups to Bounds. Bounds turns CPU spent per
 * request into the request rates the given cores could carry.
 */
using System.Globalization;

namespace PacketTiles.Server.Bench;

/// <summary>The capacity table: per number of instances, medians over the rounds with their spread, and what each instance added.</summary>
internal static class CapacityReport
{
    /// <summary>
    /// Costs a request and busy cores refer to the saturation window, as ClusterCost is taken only
    /// there; the fixed-rate phase adds its p99 and its failures. Without a synchronous or another
    /// standby the node number is 0, and the figure beside it prints as NaN.
    /// </summary>
    public static string Line(CapacityRun run) =>
        $"×{run.Instances}  {run.Saturation.PerSecond,8:N0} req/s (p99 {run.Saturation.Latency.P99:N1} ms)  at {run.Rate:N0}/s p99 {run.AtRate.Latency.P99:N2} ms  "
        + $"primary pg{run.Cost.Leader} {run.NodeMicroseconds(run.Cost.Leader):N1} µs/req ({run.PrimaryCores:N2} cores), "
        + $"sync standby pg{run.Cost.SyncStandby} {run.NodeMicroseconds(run.Cost.SyncStandby):N1}, other pg{run.OtherStandby} {run.NodeMicroseconds(run.OtherStandby):N1} µs/req  "
        + $"flush lag {run.Cost.SyncFlushLagMs:N2} ms (max {run.Cost.SyncFlushLagMaxMs:N2})  commit {run.Cost.CommitMs:N2} ms, {run.Cost.BatchChanges:N1} changes  "
        + $"servers {run.PerRequest(run.Cost.InstancesCpuSeconds):N0} µs/req ({run.Cores(run.Cost.InstancesCpuSeconds):N2} cores), "
        + $"HAProxy {run.PerRequest(run.Cost.HaproxyCpuSeconds):N1} µs/req ({run.Cores(run.Cost.HaproxyCpuSeconds):N2} cores), load {run.Cores(run.Cost.LoadCpuSeconds):N2} cores  "
        + $"failures {run.Saturation.Failures + run.AtRate.Failures}  primary's backends: {Waits(run.Cost.Waits)}";

    // the three commonest, by share of the samples
    private static string Waits(Dictionary<string, double> waits) =>
        string.Join(", ", waits.OrderByDescending(w => w.Value).Take(3).Select(w => $"{w.Key} {w.Value:P0}"));

    /// <summary>
    /// Needs at least one run, since Bounds starts from the first group.
    /// </summary>
    public static void Print(IReadOnlyList<CapacityRun> runs, Allotment cores)
    {
        Console.WriteLine();
        Console.WriteLine("| instances | req/s (min–max) | p99 ms at 70 % (min–max) | p99 ms at saturation | primary CPU µs/req (min–max) | primary busy, cores "
            + "| sync standby CPU µs/req | other standby CPU µs/req | WAL bytes/req | sync standby flush lag ms, median / max | its replay lag KiB, max "
            + "| writer commit ms | changes a commit | servers CPU µs/req | servers busy, cores | HAProxy CPU µs/req | HAProxy busy, cores | load busy, cores | failures |");
        Console.WriteLine("|---:|---:|---:|---:|---:|---:|---:|---:|---:|---:|---:|---:|---:|---:|---:|---:|---:|---:|---:|");
        // Rounds rotate the order of the counts, so the runs arrive mixed. Sorting by key puts the
        // fewest instances first, which both the comparisons below and Bounds rely on.
        var groups = runs.GroupBy(r => r.Instances).OrderBy(g => g.Key).Select(g => g.ToList()).ToList();
        foreach (var g in groups)
        {
            // Each column takes its own median, so a row need not match any single round. A column
            // of maxima shows the median of the rounds' maxima, not the highest of them.
            string M(Func<CapacityRun, double> value, string format = "N1") => Figures.Median(g, value).ToString(format, CultureInfo.InvariantCulture);
            // Cells must keep the order of the header above. Failures are summed over rounds and
            // both phases, because a median would hide a failure seen in only one round.
            Console.WriteLine($"| {g[0].Instances} | {Figures.Spread(g, r => r.Saturation.PerSecond, "N0")} | {Figures.Spread(g, r => r.AtRate.Latency.P99, "N2")} "
                + $"| {M(r => r.Saturation.Latency.P99)} | {Figures.Spread(g, r => r.NodeMicroseconds(r.Cost.Leader), "N1")} | {M(r => r.PrimaryCores, "N2")} "
                + $"| {M(r => r.NodeMicroseconds(r.Cost.SyncStandby))} | {M(r => r.NodeMicroseconds(r.OtherStandby))} | {M(r => r.Cost.WalBytes / r.Saturation.Requests, "N0")} "
                + $"| {M(r => r.Cost.SyncFlushLagMs, "N2")} / {M(r => r.Cost.SyncFlushLagMaxMs, "N2")} | {M(r => r.Cost.ReplayLagBytes / 1024, "N0")} "
                + $"| {M(r => r.Cost.CommitMs, "N2")} | {M(r => r.Cost.BatchChanges)} | {M(r => r.PerRequest(r.Cost.InstancesCpuSeconds), "N0")} "
                + $"| {M(r => r.Cores(r.Cost.InstancesCpuSeconds), "N2")} | {M(r => r.PerRequest(r.Cost.HaproxyCpuSeconds))} | {M(r => r.Cores(r.Cost.HaproxyCpuSeconds), "N2")} "
                + $"| {M(r => r.Cores(r.Cost.LoadCpuSeconds), "N2")} | {g.Sum(r => r.Saturation.Failures + r.AtRate.Failures)} |");
        }
        Console.WriteLine();
        // Compares each count with the next lower one measured: 1, 2, 4 gives ×2 against ×1 and ×4
        // against ×2. A single count prints nothing here.
        for (int i = 1; i < groups.Count; i++)
        {
            var (fewer, more) = (groups[i - 1], groups[i]);
            double gain = Figures.Median(more, r => r.Saturation.PerSecond) / Figures.Median(fewer, r => r.Saturation.PerSecond);
            Console.WriteLine($"×{more[0].Instances} against ×{fewer[0].Instances}: {gain:N2}× the requests; the primary busy on "
                + $"{Figures.Median(fewer, r => r.PrimaryCores):N2} → {Figures.Median(more, r => r.PrimaryCores):N2} cores, "
                + $"its CPU {Figures.Median(fewer, r => r.NodeMicroseconds(r.Cost.Leader)):N1} → {Figures.Median(more, r => r.NodeMicroseconds(r.Cost.Leader)):N1} µs a request; "
                + $"the writers' commit {Figures.Median(fewer, r => r.Cost.CommitMs):N2} → {Figures.Median(more, r => r.Cost.CommitMs):N2} ms");
        }
        Bounds(groups, cores);
    }

    /// <summary>
    /// What each part's CPU a request allows on its cores: one instance (at its busiest, alone), the primary (its
    /// cost a request grows with the instances, as more writers share the changes into smaller batches) and HAProxy;
    /// and from how many instances the primary is the first to run out, on these cores and on machines of equal cores.
    /// </summary>
    private static void Bounds(List<List<CapacityRun>> groups, Allotment cores)
    {
        var alone = groups[0];
        // A core offers 1e6 µs of CPU a second, so 4 cores at 200 µs a request allow 4e6 / 200 =
        // 20,000 req/s.
        double instance = cores.Instance * 1e6 / Figures.Median(alone, r => r.PerRequest(r.Cost.InstancesCpuSeconds));
        Console.WriteLine();
        Console.WriteLine($"By CPU a request: one instance on its {cores.Instance} cores answers up to {instance:N0} req/s (×{alone[0].Instances}); "
            + $"the primary on the database's {cores.Database} cores, and HAProxy on its {cores.Haproxy}, up to:");
        foreach (var g in groups)
        {
            // Credits the primary with all the database cores, though the standbys run on them
            // too, so this is an upper limit.
            double primary = cores.Database * 1e6 / Figures.Median(g, r => r.NodeMicroseconds(r.Cost.Leader));
            double haproxy = cores.Haproxy * 1e6 / Figures.Median(g, r => r.PerRequest(r.Cost.HaproxyCpuSeconds));
            // Dividing by cores leaves the primary's µs a request over an instance's: 40 against
            // 200 gives 0.2, so the primary runs out from 1 / 0.2 = 5 equal machines.
            double equal = instance / cores.Instance / (primary / cores.Database);
            Console.WriteLine($"- ×{g[0].Instances}: instances {g[0].Instances * instance:N0}, primary {primary:N0}, HAProxy {haproxy:N0} req/s; "
                + $"the primary runs out first from {primary / instance:N1} instances on these cores, from {1 / equal:N1} on machines of equal cores");
        }
    }
}
