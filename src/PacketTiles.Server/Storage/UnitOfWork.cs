namespace PacketTiles.Server.Storage;

/// <summary>
/// One change running inside a writer's open transaction (or one read on a reader), with the server's clocks
/// read for it (see <see cref="EconomyClock"/>). Its statements are awaited: a runner may answer them at once or
/// together with other changes'.
/// </summary>
internal sealed class UnitOfWork(StatementRunner runner, DateTimeOffset now, DateTimeOffset economyNow)
{
    /// <summary>The wall clock: sessions, audit, documents, reports.</summary>
    public DateTimeOffset Now { get; } = now;

    public long NowMs => Now.ToUnixTimeMilliseconds();

    /// <summary>The economy's clock: grants, intervals, days, the duplicate window, packets', ledger's and orders' times.</summary>
    public long EconomyNowMs { get; } = economyNow.ToUnixTimeMilliseconds();

    /// <summary>
    /// Whether its statements run interleaved with other changes' (PostgreSQL): only the first statements of a
    /// batch's changes then run in the order of their keys, so a change takes the lock of its key's row with its first.
    /// </summary>
    public bool Interleaved => runner.Interleaves;

    /// <summary>The only row of the result.</summary>
    public async ValueTask<T> QuerySingleAsync<T>(string sql, object? args = null) =>
        (await runner.FirstAsync<T>(sql, args, single: true))!;

    /// <summary>The first row of the result, or the default when there is none.</summary>
    public ValueTask<T?> QueryFirstOrDefaultAsync<T>(string sql, object? args = null) =>
        runner.FirstAsync<T>(sql, args, single: false);

    /// <summary>Every row of the result, in its order.</summary>
    public ValueTask<IReadOnlyList<T>> QueryAsync<T>(string sql, object? args = null) =>
        runner.AllAsync<T>(sql, args);

    public ValueTask<int> ExecuteAsync(string sql, object? args = null) =>
        runner.ExecuteAsync(sql, args);
}
