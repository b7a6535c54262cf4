using System.Globalization;
using PacketTiles.Server.Bench;

// The server bench. Every target runs as processes of its own pinned to the server cores; the load comes from
// a separate program pinned to the other cores. Rounds interleave the targets, so a drift of the machine touches
// all of them alike; each figure is the median over the rounds with the spread beside it. Per target and mix:
// the saturation rate (each connection sends once its answer is in), then latencies at a fixed offered rate of
// 70 % of that (requests leave on schedule whatever the answers do; latency counts from when a request was due).

if (args.Length == 2 && args[0] == "--bare")
{
    await BareServer.RunAsync(args[1]);
    return 0;
}

var options = BenchOptions.Parse(args);
var targets = new List<Target> { new("bare minimal endpoint", "bare"), new("server, SQLite", "sqlite") };
if (options.Before is not null)
{
    targets.Add(new Target("server, SQLite, before", "sqlite", Build: options.Before));
}
if (options.Postgres is not null)
{
    targets.AddRange(options.Instances.Select(n => new Target($"server, PostgreSQL ×{n}", "postgres", n)));
    targets.Add(new Target("server, PostgreSQL ×1, one transaction per request", "postgres", 1, OneTransactionPerRequest: true));
}
targets = targets.Where(t => options.Only is null || t.Name.Contains(options.Only, StringComparison.OrdinalIgnoreCase)).ToList();
Console.WriteLine($"{Environment.ProcessorCount} cores: server on {options.ServerCores}, load on {options.LoadCores}; {options.Connections} connections, "
    + $"{options.Devices} devices, warm-up {options.WarmUp} s, measured {options.Seconds} s, {options.Rounds} rounds"
    + (options.Postgres is null ? "; PostgreSQL skipped (give --postgres \"connection string\" or PACKETTILES_BENCH_POSTGRES)" : ""));

var runs = new List<Run>();
for (int round = 1; round <= options.Rounds; round++)
{
    foreach (var target in targets)
    {
        // the bare endpoint does the same framing for every route, so one mix tells its rate
        foreach (var mix in target.Kind == "bare" ? ["game"] : new[] { "game", "writes" })
        {
            var run = await RunAsync(target, mix);
            runs.Add(run);
            Console.WriteLine($"round {round}  {target.Name,-52} {mix,-7} {run.Saturation.perSecond,9:N0} req/s  at {run.Rate:N0}/s: "
                + $"p50 {run.Fixed.p50:N2}  p99 {run.Fixed.p99:N2}  p99.9 {run.Fixed.p999:N2} ms  {run.Saturation.CpuMicrosecondsPerRequest:N0} µs CPU/req"
                + $"  failures {run.Saturation.failures + run.Fixed.failures}  deadlocks {run.Deadlocks}");
        }
    }
}

Report.Print(runs);
if (options.Only is null || "memory".Contains(options.Only, StringComparison.OrdinalIgnoreCase))
{
    await MemoryCheck.RunAsync(options);
}
return 0;

async Task<Run> RunAsync(Target target, string mix)
{
    await using var running = await target.StartAsync(options);
    var saturation = await LoadRun.RunAsync(options, running, mix, rate: 0, options.Seconds);
    double rate = Math.Round(saturation.perSecond * 0.7);
    var atRate = await LoadRun.RunAsync(options, running, mix, rate, options.Seconds);
    await running.StopAsync();
    return new Run(target, mix, saturation, rate, atRate, await running.DeadlocksAsync());
}

internal sealed record Run(Target Target, string Mix, LoadResult Saturation, double Rate, LoadResult Fixed, long Deadlocks);
