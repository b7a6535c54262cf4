using PacketTiles.Load;

namespace PacketTiles.Server.Bench;

/// <summary>What one number of instances did in one round: its saturation and what the cluster spent on it, then its latency at 70 %.</summary>
internal sealed record CapacityRun(int Instances, Result Saturation, ClusterCost Cost, double Rate, Result AtRate)
{
    /// <summary>CPU µs of node <paramref name="node"/>'s postmaster and backends per request answered at saturation (NaN: no such node).</summary>
    public double NodeMicroseconds(int node) =>
        node == 0 ? double.NaN : Cost.NodeCpuSeconds[node] * 1e6 / Saturation.Requests;

    /// <summary>The node that was neither primary nor synchronous standby.</summary>
    public int OtherStandby => Cost.Roles.Keys.Except([Cost.Leader, Cost.SyncStandby]).FirstOrDefault();

    /// <summary>How many cores the primary's postmaster and backends kept busy.</summary>
    public double PrimaryCores => Cores(Cost.NodeCpuSeconds[Cost.Leader]);

    /// <summary>How many cores <paramref name="seconds"/> of CPU over the measured window kept busy.</summary>
    public double Cores(double seconds) => seconds / Saturation.Seconds;

    public double PerRequest(double seconds) => seconds * 1e6 / Saturation.Requests;
}

/// <summary>The cores each part may run on: one game server, the database nodes (the primary shares them with the standbys), HAProxy.</summary>
internal sealed record Allotment(int Instance, int Database, int Haproxy);

/// <summary>
/// The capacity of the local cluster (<c>--cluster DIR</c>, run by <c>deploy/capacity</c>): the game mix through
/// HAProxy's game port with 1, 2 and 3 of its server instances taking requests (the others in maintenance through
/// HAProxy's runtime API), the load program pinned to the load cores. Every instance's code is warmed first. Rounds
/// interleave the counts, each round starting one count further on, so a drift of the machine touches all alike.
/// Per count: after a warm-up, the saturation rate of 256 connections (each sends once its answer is in), with what
/// the database nodes, the instances and HAProxy spent over its window; then latencies at a fixed rate of 70 % of it.
/// </summary>
internal static class ClusterCapacity
{
    private const string Mix = "game";
    private const int Connections = 256;
    private const double FirstWarmUp = 15;
    // the load program's own start and connections before the fixed rate's window
    private const double LeadIn = 2;

    public static async Task RunAsync(BenchOptions options)
    {
        var cluster = LocalCluster.Open(options.Cluster!);
        var haproxy = new HaproxyRuntime(cluster.HaproxySocket);
        var roles = await LocalCluster.RolesAsync();
        Console.WriteLine($"cores {File.ReadAllText("/sys/devices/system/cpu/online").Trim()}: database nodes on "
            + string.Join(", ", roles.OrderBy(r => r.Key).Select(r => $"pg{r.Key} ({r.Value}) {cluster.PostmasterCores(r.Key)}"))
            + "; game servers on " + string.Join(", ", Enumerable.Range(1, LocalCluster.Instances).Select(n => cluster.Cores($"game{n}")))
            + $"; HAProxy on {cluster.Cores("haproxy")}; load on {options.LoadCores}");
        Console.WriteLine($"{Mix} mix through {LocalCluster.GameUrl}: {string.Join(", ", options.Instances)} instances, {Connections} connections, "
            + $"warm-up {options.WarmUp} s, measured {options.Seconds} s, {options.Rounds} rounds");

        // new players only, numbered from the clock, so that a later run on the same cluster meets none of this one's
        long next = DateTimeOffset.UtcNow.ToUnixTimeSeconds() * 100_000;
        var runs = new List<CapacityRun>();
        try
        {
            await haproxy.UseAsync(LocalCluster.Instances);
            next = (await LoadAsync(options, new Phase(Mix, Connections, 0, FirstWarmUp, 1, FirstDevice: next))).NextDevice;
            for (int round = 1; round <= options.Rounds; round++)
            {
                for (int i = 0; i < options.Instances.Length; i++)
                {
                    int instances = options.Instances[(i + round - 1) % options.Instances.Length];
                    await haproxy.UseAsync(instances);
                    var (saturation, cost) = await SaturateAsync(options, cluster, instances,
                        new Phase(Mix, Connections, 0, options.WarmUp, options.Seconds, FirstDevice: next));
                    double rate = Math.Round(saturation.PerSecond * 0.7);
                    var atRate = await LoadAsync(options, new Phase(Mix, 0, rate, LeadIn, options.Seconds, FirstDevice: saturation.NextDevice));
                    next = atRate.NextDevice;
                    var run = new CapacityRun(instances, saturation, cost, rate, atRate);
                    runs.Add(run);
                    Console.WriteLine($"round {round}  " + CapacityReport.Line(run));
                }
            }
        }
        finally
        {
            await haproxy.UseAsync(LocalCluster.Instances);
        }
        CapacityReport.Print(runs, new Allotment(CoreList.Parse(cluster.Cores("game1")).Length,
            CoreList.Parse(cluster.PostmasterCores(roles.Single(r => r.Value == "leader").Key)).Length,
            CoreList.Parse(cluster.Cores("haproxy")).Length));
    }

    private static async Task<(Result Load, ClusterCost Cost)> SaturateAsync(BenchOptions options, LocalCluster cluster, int instances, Phase phase)
    {
        await using var load = LoadRun.Start(options, [LocalCluster.GameUrl], phase);
        await using var window = new ClusterWindow(cluster, instances, load);
        ClusterCost? cost = null;
        var result = await LoadRun.ResultAsync(load, window.OpenAsync, async () => cost = await window.CloseAsync());
        return (result, cost!);
    }

    private static async Task<Result> LoadAsync(BenchOptions options, Phase phase)
    {
        await using var load = LoadRun.Start(options, [LocalCluster.GameUrl], phase);
        return await LoadRun.ResultAsync(load, null, null);
    }
}
