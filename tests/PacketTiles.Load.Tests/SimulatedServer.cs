using System.Globalization;
using System.Security.Cryptography;
using Npgsql;
using PacketTiles.Server.Bench;
using PacketTiles.Shared;

namespace PacketTiles.Load.Tests;

/// <summary>
/// The real server as a process of its own on a loopback port and a fresh data folder, on SQLite or on a fresh
/// PostgreSQL database (dropped with it), with the simulated economy clock, a seed for its packet draws, a one-off
/// admin token and data key (in its environment) and the limits raised as the player mode needs them.
/// </summary>
internal sealed class SimulatedServer : IAsyncDisposable
{
    private readonly ChildProcess _process;
    private readonly string _dataDir;

    /// <summary>The PostgreSQL connection of a role that may create databases; PostgreSQL runs are left out without it.</summary>
    public static string? PostgresAdmin => Environment.GetEnvironmentVariable("PACKETTILES_TEST_POSTGRES");

    private string? _database;

    private SimulatedServer(ChildProcess process, string dataDir, string url, string token)
    {
        _process = process;
        _dataDir = dataDir;
        Url = url;
        Token = token;
    }

    public string Url { get; }

    public string Token { get; }

    public int ProcessId => _process.Id;

    public static async Task<SimulatedServer> StartAsync(int seed, bool postgres, params string[] settings)
    {
        var dataDir = Directory.CreateTempSubdirectory("packettiles-load-test-").FullName;
        string? database = postgres ? await CreateDatabaseAsync() : null;
        string[] storage = database is null ? [] : ["--storage", "postgres", "--connection",
            new NpgsqlConnectionStringBuilder(PostgresAdmin) { Database = database }.ToString()];
        var url = $"http://127.0.0.1:{ChildProcess.FreePort()}";
        var token = Convert.ToHexString(RandomNumberGenerator.GetBytes(24));
        string[] args =
        [
            "--urls", url, "--data-dir", dataDir, "--Server:MetricsUrls=", "--Server:Clock=simulated",
            "--Economy:Seed=" + seed.ToString(CultureInfo.InvariantCulture), "--Limits:PermitsPerSecond=1000000", "--Limits:Burst=1000000",
            "--Logging:LogLevel:Default=Warning", .. storage, .. settings,
        ];
        var process = ChildProcess.Start($"0-{Environment.ProcessorCount - 1}", Path.Combine(AppContext.BaseDirectory, "PacketTiles.Server.dll"), args,
            new Dictionary<string, string>
            {
                ["Security__AdminToken"] = token,
                ["Security__DataKey"] = Convert.ToBase64String(RandomNumberGenerator.GetBytes(32)),
            });
        var server = new SimulatedServer(process, dataDir, url, token) { _database = database };
        try
        {
            await process.WaitHealthyAsync(url);
        }
        catch
        {
            await server.DisposeAsync();
            throw;
        }
        return server;
    }

    private static async Task<string> CreateDatabaseAsync()
    {
        var name = "packettiles_load_" + Guid.NewGuid().ToString("N")[..12];
        await using var connection = new NpgsqlConnection(PostgresAdmin);
        await connection.OpenAsync();
        await using var create = new NpgsqlCommand($"CREATE DATABASE {name}", connection);
        await create.ExecuteNonQueryAsync();
        return name;
    }

    public async ValueTask DisposeAsync()
    {
        await _process.DisposeAsync();
        Directory.Delete(_dataDir, recursive: true);
        if (_database is not null)
        {
            NpgsqlConnection.ClearAllPools();
            await using var connection = new NpgsqlConnection(PostgresAdmin);
            await connection.OpenAsync();
            await PostgresDrop.DropAsync(connection, _database);
        }
    }
}
