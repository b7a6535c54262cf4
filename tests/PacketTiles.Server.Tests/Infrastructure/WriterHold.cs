using System.Data.Common;
using Dapper;
using PacketTiles.Server.Storage;

namespace PacketTiles.Server.Tests.Infrastructure;

/// <summary>
/// Keeps the only writer inside one change, a batch of its own, so that every change queued meanwhile waits for the
/// next batch. The change says when the writer has taken it. On PostgreSQL its statement then waits for an
/// advisory lock the test holds until it releases it; SQLite's writer takes its write lock before any change runs,
/// so there the statement is a long computation instead.
/// </summary>
internal sealed class WriterHold
{
    const long Gate = 5317100;
    const string Computation = "WITH RECURSIVE c(x) AS (SELECT 1 UNION ALL SELECT x + 1 FROM c WHERE x < 5000000) SELECT COUNT(*) FROM c";

    readonly DbConnection? _lock;
    readonly TaskCompletionSource _holding = new(TaskCreationOptions.RunContinuationsAsynchronously);
    Task<int> _done = null!;

    WriterHold(DbConnection? held) => _lock = held;

    /// <summary>Returns once the writer has taken the holding change.</summary>
    public static async Task<WriterHold> StartAsync(IStore store, TestDatabase database)
    {
        DbConnection? held = null;
        if (database.Storage == "postgres")
        {
            held = database.Open();
            await held.ExecuteAsync($"SELECT pg_advisory_lock({Gate})");
        }
        var hold = new WriterHold(held);
        hold._done = store.WriteAsync("hold", uow =>
        {
            hold._holding.TrySetResult();
            return uow.ExecuteAsync(held is null ? Computation : $"SELECT pg_advisory_xact_lock({Gate})");
        });
        // a change that failed before it held the writer shows its error here
        await await Task.WhenAny(hold._holding.Task, hold._done).WaitAsync(TimeSpan.FromSeconds(30));
        return hold;
    }

    /// <summary>Lets the writer go on and waits until the holding change has been answered.</summary>
    public async Task ReleaseAsync()
    {
        if (_lock is not null)
            await using (_lock)
                await _lock.ExecuteAsync($"SELECT pg_advisory_unlock({Gate})");
        await _done.WaitAsync(TimeSpan.FromSeconds(30));
    }
}
