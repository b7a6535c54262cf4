namespace PacketTiles.Server.Storage;

/// <summary>
/// Told of the rows the single writer's transactions change in one table, so it can keep a view of committed
/// rows: of the rows a transaction changed before it commits, then of how it ended. Transactions are numbered
/// in the order the writer runs them.
/// </summary>
internal interface IRowWatcher
{
    string Table { get; }

    /// <summary>On the writer's thread, just before <paramref name="transaction"/> commits: the rows it changed.</summary>
    void Changed(long transaction, IReadOnlyList<long> rowids);

    /// <summary>
    /// Once the transaction's commit is durable, on a reader that sees at least what it committed; rows that a
    /// later transaction changed meanwhile are to be left out.
    /// </summary>
    ValueTask KeepAsync(long transaction, IReadOnlyList<long> rowids, UnitOfWork reader);

    /// <summary>The commit was refused and rolled back, or its rows could not be read again: nothing of it is kept.</summary>
    void Abandoned(long transaction, IReadOnlyList<long> rowids);

    /// <summary>What the disk holds is no longer known (a failed sync, a commit without an answer): nothing may be served again.</summary>
    void Lost();
}
