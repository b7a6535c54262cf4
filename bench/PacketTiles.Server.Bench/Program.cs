using PacketTiles.Server.Bench;

// The server bench. Every target runs as processes of its own pinned to the server cores; the load comes from
// a separate program pinned to the other cores. Rounds interleave the targets, so a drift of the machine touches
// all of them alike; each figure is the median over the rounds with the spread beside it. Per target and mix:
// after a warm-up, the saturation rate at 256 and at 64 connections (each sends once its answer is in), then
// latencies at a fixed offered rate of 70 % of the first (requests leave on schedule whatever the answers do;
// latency counts from when a request was due), then the same rate against a fresh server of the target.

if (args.Length == 2 && args[0] == "--bare")
{
    await BareServer.RunAsync(args[1]);
    return 0;
}
if (args.Length > 0 && args[0] == EconomyRun.Switch)
{
    return await EconomyRun.RunAsync(args[1..]);
}
if (args.Length > 0 && args[0] == StorageReference.Switch)
{
    await StorageReference.MeasureAsync(args[1..]);
    return 0;
}

var options = BenchOptions.Parse(args);
if (options.Cluster is not null)
{
    await ClusterCapacity.RunAsync(options);
    return 0;
}
var sqlite = new Target("server, SQLite", "sqlite");
var targets = new List<Target> { new("bare minimal endpoint", "bare"), sqlite };
if (options.Published is not null)
{
    targets.Add(new Target("server, SQLite, published", "sqlite", Build: options.Published));
}
if (options.Before is not null)
{
    targets.Add(new Target("server, SQLite, before", "sqlite", Build: options.Before));
}
targets.Add(new Target("storage reference (SQLite, no HTTP)", "reference"));
if (options.Before is not null && File.Exists(Path.Combine(options.Before, "PacketTiles.Server.Bench.dll")))
{
    // an earlier build's bench folder holds its own reference: what fewer statements per change raise
    targets.Add(new Target("storage reference, before", "reference", Build: options.Before));
}
if (options.Postgres is not null)
{
    targets.AddRange(options.Instances.Select(n => new Target($"server, PostgreSQL ×{n}", "postgres", n)));
    targets.Add(new Target("server, PostgreSQL ×1, one transaction per request", "postgres", 1, OneTransactionPerRequest: true));
}
targets = targets.Where(t => options.Only is null || t.Name.Contains(options.Only, StringComparison.OrdinalIgnoreCase)).ToList();
Console.WriteLine($"{Environment.ProcessorCount} cores: server on {options.ServerCores}, load on {options.LoadCores}; "
    + $"{string.Join(" and ", BenchOptions.Connections)} connections, pool of {options.Devices} devices, mixes {string.Join(", ", options.Mixes)}, "
    + $"warm-up {options.WarmUp} s, measured {options.Seconds} s, {options.Rounds} rounds"
    + (options.Postgres is null ? "; PostgreSQL skipped (give --postgres \"connection string\" or PACKETTILES_BENCH_POSTGRES)" : ""));

var composition = targets.Contains(sqlite) ? await CompositionCheck.RunAsync(options, sqlite, options.Mixes) : [];
var runs = new List<Run>();
for (int round = 1; round <= options.Rounds; round++)
{
    foreach (var target in targets)
    {
        // the bare endpoint does the same framing for every route and keeps nothing, so the reads tell its rate;
        // the reference is the yardstick of writes
        var mixes = target.IsBare ? ["reads"] : target.IsReference ? options.Mixes.Intersect(["writes"]) : options.Mixes;
        foreach (var mix in mixes)
        {
            var run = target.IsReference ? await StorageReference.RunAsync(options, target, mix) : await MixRun.RunAsync(options, target, mix);
            runs.Add(run);
            Console.WriteLine($"round {round}  " + Report.Line(run));
        }
    }
}

Report.Print(runs, composition);
if (options.Only is null || "memory".Contains(options.Only, StringComparison.OrdinalIgnoreCase))
{
    await MemoryCheck.RunAsync(options);
}
return 0;
