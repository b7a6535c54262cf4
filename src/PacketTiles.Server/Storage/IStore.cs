using System.Data.Common;

namespace PacketTiles.Server.Storage;

/// <summary>The database: changes go through writer loops, reads through short-lived connections.</summary>
internal interface IStore : IAsyncDisposable
{
    string Kind { get; }

    /// <summary>A statement that answers true when the database takes changes now (false on a standby).</summary>
    string TakesChangesQuery { get; }

    /// <summary>
    /// Completes, with the reason, once the store has stopped for good because it can no longer tell what is on disk;
    /// from then on it refuses every change and read. Never completes on a store that recovers by itself.
    /// </summary>
    Task<string> Stopped { get; }

    /// <summary>Runs one change in a writer's transaction and completes once it is durable.
    /// Changes with the same <paramref name="shardKey"/> run in their order of arrival.</summary>
    Task<T> WriteAsync<T>(string shardKey, Func<UnitOfWork, ValueTask<T>> work, CancellationToken ct = default);

    /// <summary>As <see cref="WriteAsync{T}"/>, in a transaction of its own: for a change that locks rows of other keys than its own.</summary>
    Task<T> WriteAloneAsync<T>(string shardKey, Func<UnitOfWork, ValueTask<T>> work, CancellationToken ct = default);

    /// <summary>
    /// Answers from committed state when <paramref name="shortcut"/> can tell that nothing would change,
    /// else runs <paramref name="work"/> as <see cref="WriteAsync{T}"/> does. A store may always run the change.
    /// </summary>
    Task<T> ReadElseWriteAsync<T>(string shardKey, Func<UnitOfWork, ValueTask<Shortcut<T>>> shortcut,
        Func<UnitOfWork, ValueTask<T>> work, CancellationToken ct = default);

    /// <summary>An open connection for reading; the caller disposes it.</summary>
    Task<DbConnection> OpenReadAsync(CancellationToken ct = default);
}
