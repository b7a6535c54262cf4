using System.Data.Common;
using Npgsql;
using PacketTiles.Server.Metrics;

namespace PacketTiles.Server.Storage;

/// <summary>
/// PostgreSQL through Npgsql: several writer loops, each with its own connection and group commit with its
/// statements pipelined; a player's changes always go to the same loop, and the player's row is locked by
/// each change (the statement that finds it), so several server instances can share the database.
/// </summary>
internal sealed class PostgresStore : IStore
{
    private readonly NpgsqlDataSource _dataSource;
    private readonly BatchWriter[] _writers;

    public PostgresStore(string connectionString, int writers, int maxBatch, EconomyClock clock, ILogger<PostgresStore> log, StorageMetrics metrics)
    {
        var settings = new NpgsqlConnectionStringBuilder(connectionString);
        if (settings.MaxAutoPrepare == 0)
        {
            // the same few statements run all day: parse and plan each once per connection
            settings.MaxAutoPrepare = 64;
        }
        _dataSource = NpgsqlDataSource.Create(settings);
        using (var connection = _dataSource.OpenConnection())
        {
            Migrator.Apply(connection, "postgres", "SELECT pg_advisory_xact_lock(5317001)", clock.Wall.GetUtcNow(), log);
        }
        log.LogInformation("storage: PostgreSQL {Host}/{Database}", settings.Host, settings.Database);
        _writers = Enumerable.Range(0, Math.Max(1, writers))
            .Select(i => new BatchWriter($"postgres-writer-{i}", () => new PipelinedStatements(_dataSource.OpenConnection()), clock, maxBatch, log, metrics,
                lost: _dataSource.Clear))
            .ToArray();
    }

    public string Kind => "postgres";

    /// <summary>A standby answers reads but takes no change: one reached while there is no primary is no database to serve from.</summary>
    public string TakesChangesQuery => "SELECT NOT pg_is_in_recovery()";

    /// <summary>PostgreSQL keeps its own log and recovers by itself; its writers open a new connection for the next batch.</summary>
    public Task<string> Stopped { get; } = new TaskCompletionSource<string>().Task;

    public Task<T> WriteAsync<T>(string shardKey, Func<UnitOfWork, ValueTask<T>> work, CancellationToken ct = default) =>
        WriterOf(shardKey).EnqueueAsync(shardKey, alone: false, work, ct);

    public Task<T> WriteAloneAsync<T>(string shardKey, Func<UnitOfWork, ValueTask<T>> work, CancellationToken ct = default) =>
        WriterOf(shardKey).EnqueueAsync(shardKey, alone: true, work, ct);

    private BatchWriter WriterOf(string shardKey) =>
        _writers[(int)((uint)StringComparer.Ordinal.GetHashCode(shardKey) % (uint)_writers.Length)];

    /// <summary>
    /// Always the change: a read of its own would cost a round trip of its own, while in a writer's batch the
    /// same statements share their round trips with every other change of the batch.
    /// </summary>
    public Task<T> ReadElseWriteAsync<T>(string shardKey, Func<UnitOfWork, ValueTask<Shortcut<T>>> shortcut,
        Func<UnitOfWork, ValueTask<T>> work, CancellationToken ct = default) =>
        WriteAsync(shardKey, work, ct);

    public async Task<DbConnection> OpenReadAsync(CancellationToken ct = default)
    {
        try
        {
            return await _dataSource.OpenConnectionAsync(ct);
        }
        catch (NpgsqlException ex)
        {
            throw new StorageUnavailableException("the database cannot be reached", ex);
        }
    }

    public async ValueTask DisposeAsync()
    {
        foreach (var writer in _writers)
        {
            await writer.DisposeAsync();
        }
        await _dataSource.DisposeAsync();
    }
}
