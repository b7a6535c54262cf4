using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace PacketTiles.Server.Storage;

/// <summary>
/// The writer's side of a <see cref="IRowWatcher"/>: SQLite's update hook on the writer's connection names the
/// rowid of every row a statement changes; the rows of each transaction are handed on when it ends, and read again
/// for the watcher on a reader once the commit is durable, off the writer's and the sync's threads.
/// </summary>
internal sealed class WatchedChanges(IRowWatcher watcher, SqliteReaders readers)
{
    private long _transaction;
    private List<long>? _rows;
    private volatile bool _closed;

    /// <summary>Hooks a new writer connection.</summary>
    public void Attach(SqliteConnection connection) => raw.sqlite3_update_hook(connection.Handle, OnChange, null);

    private void OnChange(object user, int type, utf8z database, utf8z table, long rowid)
    {
        if (_rows is not null && table.utf8_to_string() == watcher.Table)
        {
            _rows.Add(rowid);
            watcher.Changed(_transaction, rowid);
        }
    }

    /// <summary>The writer begins a transaction.</summary>
    public void Began()
    {
        _transaction++;
        _rows = [];
    }

    /// <summary>The transaction committed; what it gives runs with the outcome of the sync that covers it.</summary>
    public Action<Exception?> Committed()
    {
        var (transaction, rows) = Take();
        return syncError =>
        {
            if (syncError is not null)
            {
                watcher.Lost();
            }
            else if (rows.Count > 0 && !_closed)
            {
                ThreadPool.UnsafeQueueUserWorkItem(_ => Keep(transaction, rows), null);
            }
        };
    }

    /// <summary>The transaction ended otherwise: rolled back, or with its outcome unknown.</summary>
    public void Ended(bool rolledBack)
    {
        var (transaction, rows) = Take();
        if (!rolledBack)
        {
            watcher.Lost();
        }
        else if (rows.Count > 0)
        {
            watcher.Abandoned(transaction, rows);
        }
    }

    public void Close() => _closed = true;

    private (long Transaction, List<long> Rows) Take()
    {
        var rows = _rows ?? [];
        _rows = null;
        return (_transaction, rows);
    }

    private void Keep(long transaction, List<long> rows)
    {
        try
        {
            readers.Read(async uow =>
            {
                await watcher.KeepAsync(transaction, rows, uow);
                return true;
            });
        }
        catch (Exception ex) when (ex is StorageUnavailableException or SqliteException or ObjectDisposedException)
        {
            watcher.Abandoned(transaction, rows);
        }
    }
}
