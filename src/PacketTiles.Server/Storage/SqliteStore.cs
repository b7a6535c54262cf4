using System.Data.Common;
using Dapper;
using Microsoft.Data.Sqlite;
using PacketTiles.Server.Metrics;

namespace PacketTiles.Server.Storage;

/// <summary>
/// SQLite in the data folder: WAL, one writer loop with group commit, readers on their own pooled connections.
/// A change or a read is answered only once what it wrote or saw is on disk: the writer's commits are synced
/// by <see cref="WalSync"/> beside it. Once a sync has failed, the store stops for good (<see cref="Stopped"/>).
/// The data folder is locked while the server runs, since the single writer must be the only one.
/// </summary>
internal sealed class SqliteStore : IStore
{
    private readonly string _connectionString;
    private readonly SqliteConnection _keepsLog;
    private readonly FailStop _halt;
    private readonly WalSync _sync;
    private readonly BatchWriter _writer;
    private readonly SqliteReaders _readers;
    private readonly WatchedChanges? _watched;
    private readonly FileStream _lock;

    /// <param name="flush">Another flush of the log file than the disk's (tests make one fail).</param>
    /// <param name="watcher">Told of the rows the writer changes in its table, to keep a view of committed rows.</param>
    public SqliteStore(string dataDir, int maxBatch, EconomyClock clock, ILogger<SqliteStore> log, WalFlush? flush = null,
        StorageMetrics? metrics = null, IRowWatcher? watcher = null)
    {
        SqliteLibrary.Configure(log);
        Directory.CreateDirectory(dataDir);
        var lockPath = Path.Combine(dataDir, "server.lock");
        try
        {
            _lock = new FileStream(lockPath, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (IOException ex)
        {
            throw new DataFolderInUseException(dataDir, ex);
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
            Migrator.Apply(migrating, "sqlite", null, clock.Wall.GetUtcNow(), log);
        }
        log.LogInformation("storage: SQLite at {Path}", DatabasePath);
        // SQLite deletes the log when its last connection closes; the sync's handle must stay on the file in use
        _keepsLog = Open();
        _halt = new FailStop(log);
        _sync = new WalSync(DatabasePath, _halt, flush, metrics);
        connection.Mode = SqliteOpenMode.ReadOnly;
        _readers = new SqliteReaders(connection.ToString(), clock);
        _watched = watcher is not null ? new WatchedChanges(watcher, _readers) : null;
        _writer = new BatchWriter("sqlite-writer", () => new SqliteStatements(OpenWriter()), clock, maxBatch, log, metrics, _sync, _halt,
            watched: _watched);
    }

    public string Kind => "sqlite";

    public string TakesChangesQuery => "SELECT 1";

    public string DatabasePath { get; }

    public Task<string> Stopped => _halt.Stopped;

    private SqliteConnection Open()
    {
        var connection = new SqliteConnection(_connectionString);
        connection.Open();
        connection.Execute("PRAGMA journal_mode=WAL; PRAGMA synchronous=FULL; PRAGMA foreign_keys=ON; PRAGMA busy_timeout=10000;");
        return connection;
    }

    // its commits are made durable by the sync beside it; a checkpoint still syncs the log before it copies it
    private SqliteConnection OpenWriter()
    {
        var connection = Open();
        connection.Execute("PRAGMA synchronous=NORMAL;");
        _watched?.Attach(connection);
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
        if (!answer.Known)
        {
            return await WriteAsync(shardKey, work, ct);
        }
        await _sync.WhenReadDurable();
        return answer.Value;
    }

    public Task<DbConnection> OpenReadAsync(CancellationToken ct = default)
    {
        try
        {
            _halt.ThrowIfStopped();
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
        await _sync.DisposeAsync();
        _watched?.Close();
        _keepsLog.Dispose();
        _readers.Dispose();
        SqliteConnection.ClearAllPools();
        await _lock.DisposeAsync();
    }
}
