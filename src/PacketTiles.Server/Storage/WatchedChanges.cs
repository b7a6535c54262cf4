using System.Runtime.CompilerServices;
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
    private readonly byte[] _table = System.Text.Encoding.UTF8.GetBytes(watcher.Table);
    private long _transaction;
    private List<long>? _rows;
    private bool _committing;
    private volatile bool _closed;

    /// <summary>Hooks a new writer connection.</summary>
    public void Attach(SqliteConnection connection) => raw.sqlite3_update_hook(connection.Handle, OnChange, null);

    // called for every row of every table the writer changes: compared as bytes, nothing allocated
    private void OnChange(object user, int type, utf8z database, utf8z table, long rowid)
    {
        if (_rows is not null && IsWatched(in table.GetPinnableReference()))
        {
            _rows.Add(rowid);
        }
    }

    /// <summary>Whether the zero-terminated name is the watched table's; reads no byte past the first that differs.</summary>
    private bool IsWatched(ref readonly byte name)
    {
        for (int i = 0; i < _table.Length; i++)
        {
            if (Unsafe.Add(ref Unsafe.AsRef(in name), i) != _table[i])
            {
                return false;
            }
        }
        return Unsafe.Add(ref Unsafe.AsRef(in name), _table.Length) == 0;
    }

    /// <summary>The writer begins a transaction.</summary>
    public void Began()
    {
        _transaction++;
        _rows = [];
        _committing = false;
    }

    /// <summary>
    /// Just before the commit: the rows leave the view now, so none is served as it was before the change once the
    /// change can be seen, and no read of an earlier transaction can keep what this one writes.
    /// </summary>
    public void Committing()
    {
        if (_rows is { Count: > 0 })
        {
            watcher.Changed(_transaction, _rows);
        }
        _committing = true;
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

    /// <summary>The transaction ended otherwise: rolled back (before its commit nothing of it was seen), or with its outcome unknown.</summary>
    public void Ended(bool rolledBack)
    {
        bool committing = _committing;
        var (transaction, rows) = Take();
        if (!rolledBack)
        {
            watcher.Lost();
        }
        else if (committing && rows.Count > 0)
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
