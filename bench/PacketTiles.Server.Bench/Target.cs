using Npgsql;
using PacketTiles.Shared;

namespace PacketTiles.Server.Bench;

/// <summary>
/// What the load is sent to: the bare endpoint, the server on SQLite, or N server instances on one fresh
/// PostgreSQL database (with group commit, or one transaction per request: batches of one, all else the same);
/// or the storage reference, which is no server but its services driven in a process of their own.
/// <paramref name="Build"/> names another build's server folder than this bench's own.
/// </summary>
internal sealed record Target(string Name, string Kind, int Instances = 1, bool OneTransactionPerRequest = false, bool RateLimited = false,
    string? Build = null, string[]? Settings = null, IReadOnlyDictionary<string, string>? ServerEnvironment = null)
{
    private const string DataKey = "AAECAwQFBgcICQoLDA0ODxAREhMUFRYXGBkaGxwdHh8=";

    // a grant interval longer than any server of the bench runs: a look-ad inside it stays inside it in every phase
    private static readonly string[] Rules =
    [
        "--Economy:GrantMinIntervalSeconds=600", "--Logging:LogLevel:Default=Warning", "--Security:DataKey=" + DataKey,
    ];

    // the load's few thousand devices on one address are no flood: no rate limit stops it
    private static readonly string[] Unlimited = ["--Limits:PermitsPerSecond=0"];

    /// <summary>
    /// The database takes about eight writer connections in all (the default of one instance); several instances
    /// share them out, so that their batches stay as large as one instance's.
    /// </summary>
    private int WritersPerInstance => Math.Max(1, 8 / Instances);

    public bool IsBare => Kind == "bare";

    /// <summary>Not a server the load speaks to: the server's own services driven inside one process.</summary>
    public bool IsReference => Kind == "reference";

    /// <summary>Starts the target's processes on the server cores and gives their addresses.</summary>
    public async Task<Running> StartAsync(BenchOptions options)
    {
        var dataDir = Directory.CreateTempSubdirectory("packettiles-bench-").FullName;
        string? database = Kind == "postgres" ? await CreateDatabaseAsync(options.Postgres!) : null;
        var running = new Running(options, dataDir, database);
        for (int i = 0; i < Instances; i++)
        {
            var url = $"http://127.0.0.1:{ChildProcess.FreePort()}";
            var args = IsBare
                ? new[] { "--bare", url }
                : new[] { "--urls", url }.Concat(ServerArgs(Path.Combine(dataDir, i.ToString(System.Globalization.CultureInfo.InvariantCulture)), options, database));
            var dll = Path.Combine(Build ?? AppContext.BaseDirectory, IsBare ? "PacketTiles.Server.Bench.dll" : "PacketTiles.Server.dll");
            var process = ChildProcess.Start(ShareOfCores(options.ServerCores, i), dll, args, ServerEnvironment);
            running.Add(process, url);
            // one at a time: the first one migrates the schema
            await process.WaitHealthyAsync(url);
        }
        return running;
    }

    /// <summary>The settings of one server instance of this target, but its address.</summary>
    public IEnumerable<string> ServerArgs(string dataDir, BenchOptions options, string? database = null) =>
        new[] { "--data-dir", dataDir,
                // each instance measured as it runs in production, with its metrics listening on a port of its own
                "--Server:MetricsUrls=http://127.0.0.1:" + ChildProcess.FreePort().ToString(System.Globalization.CultureInfo.InvariantCulture) }
            .Concat(database is null ? [] : ["--storage", "postgres", "--connection", Connection(options.Postgres!, database)])
            .Concat(OneTransactionPerRequest ? ["--Server:MaxBatch=1"] : [])
            .Concat(database is null ? [] : ["--Server:PostgresWriters=" + WritersPerInstance.ToString(System.Globalization.CultureInfo.InvariantCulture)])
            .Concat(Rules)
            .Concat(RateLimited ? [] : Unlimited)
            // a target's own settings come last: the last of a setting given twice wins
            .Concat(Settings ?? []);

    /// <summary>
    /// Instance <paramref name="index"/>'s part of the server cores: several instances split them as separate
    /// machines would, so each runtime sizes its threads and heaps to its own cores and none spins on another's.
    /// </summary>
    private string ShareOfCores(string cores, int index)
    {
        var all = CoreList.Parse(cores);
        // as even as they go: 7 cores for 4 instances are 2, 2, 2 and 1
        int size = all.Length / Instances, extra = all.Length % Instances;
        int start = index * size + Math.Min(index, extra);
        return string.Join(',', all.Skip(start).Take(Math.Max(1, size + (index < extra ? 1 : 0))));
    }

    public static string Connection(string admin, string database) => new NpgsqlConnectionStringBuilder(admin) { Database = database }.ToString();

    private static async Task<string> CreateDatabaseAsync(string admin)
    {
        var name = "packettiles_bench_" + Guid.NewGuid().ToString("N")[..12];
        await using var connection = new NpgsqlConnection(admin);
        await connection.OpenAsync();
        await using var create = new NpgsqlCommand($"CREATE DATABASE {name}", connection);
        await create.ExecuteNonQueryAsync();
        return name;
    }

    /// <summary>The processes of one target while the load runs.</summary>
    internal sealed class Running(BenchOptions options, string dataDir, string? database) : IAsyncDisposable
    {
        private readonly List<ChildProcess> _processes = [];
        private readonly List<string> _urls = [];

        public IReadOnlyList<string> Urls => _urls;

        /// <summary>The first instance's SQLite database.</summary>
        public string SqliteFile => Path.Combine(dataDir, "0", "packettiles.db");

        public void Add(ChildProcess process, string url)
        {
            _processes.Add(process);
            _urls.Add(url);
        }

        public double CpuSeconds() => _processes.Sum(p => p.CpuSeconds());

        public IEnumerable<int> ProcessIds => _processes.Select(p => p.Id);

        public double WriterCpuSeconds() => _processes.Sum(p => p.ThreadCpuSeconds(StorageReference.WriterThread));

        public long ResidentBytes() => _processes.Sum(p => p.ResidentBytes());

        /// <summary>Ends the processes; their database connections end with them, and with those their counts reach the statistics.</summary>
        public async Task StopAsync()
        {
            foreach (var process in _processes)
            {
                await process.DisposeAsync();
            }
            _processes.Clear();
            NpgsqlConnection.ClearAllPools();
        }

        /// <summary>Deadlocks PostgreSQL has counted in this target's database (0 on other targets).</summary>
        public async Task<long> DeadlocksAsync()
        {
            if (database is null)
            {
                return 0;
            }
            await using var connection = new NpgsqlConnection(options.Postgres);
            await connection.OpenAsync();
            await using var query = new NpgsqlCommand("SELECT deadlocks FROM pg_stat_database WHERE datname = @name", connection);
            query.Parameters.AddWithValue("name", database);
            return (long)(await query.ExecuteScalarAsync() ?? 0L);
        }

        public async ValueTask DisposeAsync()
        {
            await StopAsync();
            if (database is not null)
            {
                await using var connection = new NpgsqlConnection(options.Postgres);
                await connection.OpenAsync();
                await PostgresDrop.DropAsync(connection, database);
            }
            Directory.Delete(dataDir, recursive: true);
        }
    }
}
