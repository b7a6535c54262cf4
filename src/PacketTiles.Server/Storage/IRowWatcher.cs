namespace PacketTiles.Server.Storage;

/// <summary>
/// Told of the rows the single writer's transactions change in one table, so it can keep a view of committed
/// rows: of each change as the statement makes it, then of each transaction's end. Transactions are numbered
/// in the order the writer runs them.
/// </summary>
internal interface IRowWatcher
{
    string Table { get; }

    /// <summary>On the writer's thread, as a statement of <paramref name="transaction"/> changes the row.</summary>
    void Changed(long transaction, long rowid);

    /// <summary>
    /// Once the transaction's commit is durable, on a reader that sees at least what it committed; rows that a
    /// later transaction changed meanwhile are to be left out.
    /// </summary>
    ValueTask KeepAsync(long transaction, IReadOnlyList<long> rowids, UnitOfWork reader);

    /// <summary>The transaction was rolled back, or its rows could not be read again: nothing of it is kept.</summary>
    void Abandoned(long transaction, IReadOnlyList<long> rowids);

    /// <summary>What the disk holds is no longer known (a failed sync, a commit without an answer): nothing may be served again.</summary>
    void Lost();
}
