using Microsoft.Extensions.Logging;
using PacketTiles.Server;
using PacketTiles.Server.Bench;

// Load benchmark of the server: mixed login / look-ad / open traffic at 64 connections on loopback,
// against a bare minimal endpoint, the server on SQLite and, when a connection string is given
// (--postgres "…" or PACKETTILES_BENCH_POSTGRES), the server on PostgreSQL with group commit and
// with one transaction per request. Bounded: a few seconds per target.

const int Connections = 64;
const int DevicesPerConnection = 200;
var warmUp = TimeSpan.FromSeconds(Seconds("--warmup", 2));
var measure = TimeSpan.FromSeconds(Seconds("--seconds", 5));
var postgres = Option("--postgres") ?? Environment.GetEnvironmentVariable("PACKETTILES_BENCH_POSTGRES");

Console.WriteLine($"{Environment.ProcessorCount} cores, {Connections} connections, warm-up {warmUp.TotalSeconds} s, measured {measure.TotalSeconds} s per target");
var results = new List<LoadResult>();

var (bare, bareAddress) = await BareServer.StartAsync();
results.Add(await LoadRun.RunAsync("bare minimal endpoint", bareAddress, Connections, warmUp, measure,
    (c, n) => LoadRun.Reward("/bare", "{\"currentPassedID\":-1}", $"bench-{c}-{n % DevicesPerConnection}")));
Console.WriteLine(results[^1]);
await bare.DisposeAsync();

var dataDir = Path.Combine(Path.GetTempPath(), "packettiles-bench-" + Guid.NewGuid().ToString("N"));
try
{
    await using (var sqlite = await ServerHost.StartAsync(new ServerHostOptions { DataDir = dataDir, Port = 0, MinimumLogLevel = LogLevel.Warning, Settings = Extra() }))
    {
        results.Add(await GameTrafficAsync("server, SQLite (group commit)", sqlite));
    }
    if (postgres is not null)
    {
        results.Add(await PostgresAsync("server, PostgreSQL (group commit)", new Dictionary<string, string?>()));
        results.Add(await PostgresAsync("server, PostgreSQL (1 transaction/request)", new Dictionary<string, string?>
        {
            ["Server:MaxBatch"] = "1",
            ["Server:PostgresWriters"] = Connections.ToString(System.Globalization.CultureInfo.InvariantCulture),
        }));
    }
    else
    {
        Console.WriteLine("PostgreSQL: skipped (give --postgres \"connection string\" or PACKETTILES_BENCH_POSTGRES)");
    }
}
finally
{
    Directory.Delete(dataDir, recursive: true);
}

Console.WriteLine();
Console.WriteLine("| target | requests/s | p50 ms | p99 ms | failures |");
Console.WriteLine("|---|---:|---:|---:|---:|");
foreach (var r in results)
{
    Console.WriteLine($"| {r.Name} | {r.PerSecond:N0} | {r.P50Ms:N2} | {r.P99Ms:N2} | {r.Failures} |");
}
var bareRate = results[0].PerSecond;
Console.WriteLine();
Console.WriteLine($"SQLite: {results[1].PerSecond / bareRate:P0} of the bare endpoint's rate, p99 {results[1].P99Ms:N2} ms (goals: >= 40 %, <= 15 ms)");
if (results.Count == 4)
{
    Console.WriteLine($"PostgreSQL: group commit reaches {results[2].PerSecond / results[3].PerSecond:N2}x one transaction per request (goal: >= 1.5x)");
}
return 0;

async Task<LoadResult> PostgresAsync(string name, Dictionary<string, string?> settings)
{
    // a fresh schema each run: drop what an earlier run left
    await using (var connection = new Npgsql.NpgsqlConnection(postgres))
    {
        await connection.OpenAsync();
        await using var drop = new Npgsql.NpgsqlCommand(
            "DROP TABLE IF EXISTS ledger, reports, cash_orders, packets, players, schema_migrations CASCADE; DROP FUNCTION IF EXISTS ledger_append_only CASCADE", connection);
        await drop.ExecuteNonQueryAsync();
    }
    var pgDir = Path.Combine(dataDir, "pg-" + results.Count);
    await using var server = await ServerHost.StartAsync(new ServerHostOptions
    {
        DataDir = pgDir, Port = 0, Storage = "postgres", Connection = postgres, Settings = settings, MinimumLogLevel = LogLevel.Warning,
    });
    return await GameTrafficAsync(name, server);
}

// Each connection plays its own devices in turn: a login, then look-ads and opens as the game sends them
// (the server decides grants by its own interval, so most look-ads are refused and most opens find nothing).
async Task<LoadResult> GameTrafficAsync(string name, RunningServer server)
{
    var result = await LoadRun.RunAsync(name, new Uri(server.BaseUrl), Connections, warmUp, measure, (c, n) =>
    {
        var udid = $"bench-{c}-{n % DevicesPerConnection}";
        long round = n / DevicesPerConnection;
        return (round % 10) switch
        {
            0 => LoadRun.Reward("/reward/login", "{\"device\":\"android\",\"deviceidfa\":\"x\",\"appversion\":\"1.0.0\",\"deviceudid\":\"" + udid + "\",\"gamePackage\":\"com.mivo.packettiles\"}", udid),
            1 or 3 or 5 or 7 or 9 => LoadRun.Reward("/reward/look/ad/v2", "{\"currentPassedID\":-1}", udid),
            _ => LoadRun.Reward("/reward/cash/v2", "{}", udid),
        };
    });
    Console.WriteLine(result);
    return result;
}

static double Seconds(string name, double fallback) =>
    Option(name) is { } text && double.TryParse(text, System.Globalization.CultureInfo.InvariantCulture, out var value) ? value : fallback;

static string? Option(string name)
{
    var args = Environment.GetCommandLineArgs();
    int i = Array.IndexOf(args, name);
    return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
}

static Dictionary<string, string?> Extra() =>
    (Environment.GetEnvironmentVariable("BENCH_EXTRA") ?? "").Split(';', StringSplitOptions.RemoveEmptyEntries)
        .Select(kv => kv.Split('=', 2)).ToDictionary(kv => kv[0], kv => (string?)kv[1]);
