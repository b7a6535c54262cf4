using System.Runtime.CompilerServices;
using System.Threading.Channels;
using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace PacketTiles.Server.Storage;

/// <summary>
/// The writer's side of a <see cref="IRowWatcher"/>: SQLite's update hook on the writer's connection names the
/// rowid of every row a statement changes; the rows of each transaction are handed on when it ends, and read again
/// for the watcher on a reader once the commit is durable, on a thread of its own: not the writer's nor the sync's,
/// and not the thread pool's, where it would queue ahead of the answers.
/// </summary>
internal sealed class WatchedChanges
{
    private readonly IRowWatcher _watcher;
    private readonly SqliteReaders _readers;
    private readonly byte[] _table;
    private readonly Channel<(long Transaction, List<long> Rows)> _durable =
        Channel.CreateUnbounded<(long, List<long>)>(new UnboundedChannelOptions { SingleReader = true });
    private readonly Thread _thread;
    private long _transaction;
    private List<long>? _rows;
    private bool _committing;

    public WatchedChanges(IRowWatcher watcher, SqliteReaders readers)
    {
        _watcher = watcher;
        _readers = readers;
        _table = System.Text.Encoding.UTF8.GetBytes(watcher.Table);
        _thread = new Thread(KeepLoop) { Name = "sqlite-view", IsBackground = true };
        _thread.Start();
    }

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
            _watcher.Changed(_transaction, _rows);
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
                _watcher.Lost();
            }
            else if (rows.Count > 0)
            {
                _durable.Writer.TryWrite((transaction, rows));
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
            _watcher.Lost();
        }
        else if (committing && rows.Count > 0)
        {
            _watcher.Abandoned(transaction, rows);
        }
    }

    /// <summary>Once the writer and the sync have stopped: ends the thread after what it was handed.</summary>
    public void Close()
    {
        _durable.Writer.TryComplete();
        _thread.Join();
    }

    private void KeepLoop()
    {
        var reader = _durable.Reader;
        while (reader.WaitToReadAsync().AsTask().GetAwaiter().GetResult())
        {
            while (reader.TryRead(out var durable))
            {
                Keep(durable.Transaction, durable.Rows);
            }
        }
    }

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
            _readers.Read(async uow =>
            {
                await _watcher.KeepAsync(transaction, rows, uow);
                return true;
            });
        }
        catch (Exception ex) when (ex is StorageUnavailableException or SqliteException or ObjectDisposedException)
        {
            _watcher.Abandoned(transaction, rows);
        }
    }
}
