using System.Collections.Concurrent;
using System.Text.Json;
using PacketTiles.Server.Storage;

namespace PacketTiles.Server.Economy;

/// <summary>
/// Committed player rows in memory, for the reads that answer without a change (a look-ad inside the interval, a
/// known player's login). Only a store with one writer that sees every change keeps it (SQLite): the writer hands
/// over the rows each transaction committed once they are durable, and a transaction takes the rows it changed out
/// before it commits, so a row is served only as it stood after its last durable change. A failed sync empties it
/// for good. At most <c>capacity</c> rows are kept; the one evicted is the oldest not read since the hand last passed
/// it (a clock). The decisions inside a change still read the database.
/// </summary>
internal sealed class CommittedPlayers(int capacity) : IRowWatcher
{
    // device facts come from the player: a row whose facts are longer is read from the database each time
    private const int MostFactChars = 256;

    private const string KeptSql =
        "SELECT " + Players.LoginColumns + ", package AS Package, udid AS Udid FROM players WHERE id IN (SELECT value FROM json_each(@ids))";

    // the writer takes rows out without a lock, so it never waits for a keep that holds one
    private readonly ConcurrentDictionary<PlayerKey, Entry> _byKey = new();
    private readonly ConcurrentDictionary<long, Entry> _byId = new();
    private readonly ConcurrentDictionary<long, long> _changing = new();
    private readonly Queue<Entry> _clock = new();
    private readonly Lock _gate = new();
    private volatile bool _on;

    public string Table => "players";

    public int Count => _byKey.Count;

    /// <summary>Starts keeping rows: called by the store whose single writer reports its changes.</summary>
    public bool Watch()
    {
        _on = capacity > 0;
        return _on;
    }

    /// <summary>The player's row as it stood after its last durable change, or null when it is not kept.</summary>
    public LoginRow? Find(PlayerKey key)
    {
        // a row that a later transaction changed is not served until that change is kept: a keep that put it back
        // just before the mark takes it out again only after, and meanwhile the later change may be answered
        if (!_on || !_byKey.TryGetValue(key, out var entry) || _changing.ContainsKey(entry.Row.Id))
        {
            return null;
        }
        entry.Read = true;
        return entry.Row;
    }

    public void Changed(long transaction, IReadOnlyList<long> rowids)
    {
        foreach (var rowid in rowids)
        {
            // marked before the row goes: a keep that put it back checks the mark after it did
            _changing[rowid] = transaction;
            Remove(rowid);
        }
    }

    public async ValueTask KeepAsync(long transaction, IReadOnlyList<long> rowids, UnitOfWork reader)
    {
        if (!_on)
        {
            return;
        }
        var rows = await reader.QueryAsync<KeptRow>(KeptSql, new { ids = JsonSerializer.Serialize(rowids) });
        lock (_gate)
        {
            foreach (var row in rows)
            {
                if (IsLatest(transaction, row.Id) && _on && Fits(row))
                {
                    var entry = new Entry(new PlayerKey(row.Package, row.Udid), row);
                    Put(entry);
                    if (!IsLatest(transaction, row.Id) || !_on)
                    {
                        // a later transaction or a lost sync came while it went in
                        Drop(entry);
                    }
                }
            }
            Forget(transaction, rowids);
        }
    }

    public void Abandoned(long transaction, IReadOnlyList<long> rowids)
    {
        lock (_gate)
        {
            Forget(transaction, rowids);
        }
    }

    public void Lost()
    {
        lock (_gate)
        {
            _on = false;
            _byKey.Clear();
            _byId.Clear();
            _changing.Clear();
            _clock.Clear();
        }
    }

    /// <summary>Whether <paramref name="transaction"/> made the row's last change, none after it having begun.</summary>
    private bool IsLatest(long transaction, long rowid) => _changing.TryGetValue(rowid, out var last) && last == transaction;

    private void Forget(long transaction, IReadOnlyList<long> rowids)
    {
        foreach (var rowid in rowids)
        {
            _changing.TryRemove(new KeyValuePair<long, long>(rowid, transaction));
        }
    }

    private void Remove(long rowid)
    {
        if (_byId.TryRemove(rowid, out var entry))
        {
            _byKey.TryRemove(new KeyValuePair<PlayerKey, Entry>(entry.Key, entry));
        }
    }

    private void Drop(Entry entry)
    {
        _byKey.TryRemove(new KeyValuePair<PlayerKey, Entry>(entry.Key, entry));
        _byId.TryRemove(new KeyValuePair<long, Entry>(entry.Row.Id, entry));
    }

    private static bool Fits(LoginRow row) =>
        (row.Device?.Length ?? 0) + (row.DeviceIdfa?.Length ?? 0) + (row.AppVersion?.Length ?? 0) <= MostFactChars;

    private void Put(Entry entry)
    {
        _byId[entry.Row.Id] = entry;
        _byKey[entry.Key] = entry;
        _clock.Enqueue(entry);
        // the queue also holds entries replaced or taken out since; they leave it as the hand reaches them
        while (_clock.Count > capacity)
        {
            var next = _clock.Dequeue();
            if (!_byKey.TryGetValue(next.Key, out var current) || current != next)
            {
                continue;
            }
            if (next.Read)
            {
                next.Read = false;
                _clock.Enqueue(next);
                continue;
            }
            Drop(next);
        }
    }

    private sealed class Entry(PlayerKey key, LoginRow row)
    {
        public PlayerKey Key { get; } = key;

        public LoginRow Row { get; } = row;

        /// <summary>Read since the clock's hand last passed it.</summary>
        public volatile bool Read;
    }

    private sealed class KeptRow : LoginRow
    {
        public string Package { get; set; } = "";
        public string Udid { get; set; } = "";
    }
}
