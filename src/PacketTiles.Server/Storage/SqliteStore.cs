using System.Data.Common;
using Dapper;
using Microsoft.Data.Sqlite;

namespace PacketTiles.Server.Storage;

/// <summary>
/// SQLite in the data folder: WAL, synchronous=FULL (a commit is on disk before it is answered),
/// one writer loop with group commit, readers on their own pooled connections.
/// The data folder is locked while the server runs, since the single writer must be the only one.
/// </summary>
internal sealed class SqliteStore : IStore
{
    private readonly string _connectionString;
    private readonly BatchWriter _writer;
    private readonly SqliteReaders _readers;
    private readonly FileStream _lock;

    public SqliteStore(string dataDir, int maxBatch, TimeProvider clock, ILogger<SqliteStore> log)
    {
        Directory.CreateDirectory(dataDir);
        var lockPath = Path.Combine(dataDir, "server.lock");
        try
        {
            _lock = new FileStream(lockPath, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (IOException ex)
        {
            throw new InvalidOperationException($"the data folder {dataDir} is in use by another server", ex);
        }
        DatabasePath = Path.Combine(dataDir, "packettiles.db");
        var connection = new SqliteConnectionStringBuilder
        {
            DataSource = DatabasePath,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Cache = SqliteCacheMode.Private,
            Pooling = true,
            DefaultTimeout = 10,
        };
        _connectionString = connection.ToString();
        using (var migrating = Open())
        {
            Migrator.Apply(migrating, "sqlite", null, clock.GetUtcNow(), log);
        }
        log.LogInformation("storage: SQLite at {Path}", DatabasePath);
        _writer = new BatchWriter("sqlite-writer", () => new SqliteStatements(Open()), clock, maxBatch, log);
        connection.Mode = SqliteOpenMode.ReadOnly;
        _readers = new SqliteReaders(connection.ToString(), clock);
    }

    public string Kind => "sqlite";

    public string DatabasePath { get; }

    private SqliteConnection Open()
    {
        var connection = new SqliteConnection(_connectionString);
        connection.Open();
        connection.Execute("PRAGMA journal_mode=WAL; PRAGMA synchronous=FULL; PRAGMA foreign_keys=ON; PRAGMA busy_timeout=10000;");
        return connection;
    }

    public Task<T> WriteAsync<T>(string shardKey, Func<UnitOfWork, ValueTask<T>> work, CancellationToken ct = default) =>
        _writer.EnqueueAsync(shardKey, alone: false, work, ct);

    public Task<T> WriteAloneAsync<T>(string shardKey, Func<UnitOfWork, ValueTask<T>> work, CancellationToken ct = default) =>
        _writer.EnqueueAsync(shardKey, alone: true, work, ct);

    /// <summary>The single writer is what limits SQLite, so whatever a read can answer never queues for it.</summary>
    public async Task<T> ReadElseWriteAsync<T>(string shardKey, Func<UnitOfWork, ValueTask<Shortcut<T>>> shortcut,
        Func<UnitOfWork, ValueTask<T>> work, CancellationToken ct = default)
    {
        var answer = _readers.Read(shortcut);
        return answer.Known ? answer.Value : await WriteAsync(shardKey, work, ct);
    }

    public Task<DbConnection> OpenReadAsync(CancellationToken ct = default)
    {
        try
        {
            return Task.FromResult<DbConnection>(Open());
        }
        catch (SqliteException ex)
        {
            throw new StorageUnavailableException("the database cannot be opened", ex);
        }
    }

    public async ValueTask DisposeAsync()
    {
        await _writer.DisposeAsync();
        _readers.Dispose();
        SqliteConnection.ClearAllPools();
        await _lock.DisposeAsync();
    }
}
