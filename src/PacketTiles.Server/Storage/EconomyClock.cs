namespace PacketTiles.Server.Storage;

/// <summary>
/// The time the economy runs on: grants, intervals, day boundaries, the duplicate window, and the times of
/// packets, ledger entries and orders. Either the wall clock, or a simulated clock kept in the one row of
/// <c>economy_clock</c>, which every unit of work reads in its own transaction, so that once an advance has been
/// answered by any instance, every later change on every instance sees it. The wall clock costs nothing more.
/// </summary>
internal sealed class EconomyClock(TimeProvider wall, bool simulated)
{
    public const string ReadSql = "SELECT now_ms FROM economy_clock WHERE id = 1";

    /// <summary>The clock of everything that is not the economy: sessions, cookies, audit, documents, reports.</summary>
    public TimeProvider Wall => wall;

    public bool Simulated => simulated;

    /// <summary>
    /// A unit of work on the runner with both clocks read for it. The simulated reading is a round trip of its own,
    /// before any change's statement, so a change's first statement still takes the lock of its row first.
    /// </summary>
    public UnitOfWork Start(StatementRunner runner)
    {
        var now = wall.GetUtcNow();
        if (!simulated)
        {
            return new UnitOfWork(runner, now, now);
        }
        var reading = runner.FirstAsync<long?>(ReadSql, null, single: false);
        while (runner.RunPending())
        {
        }
        long ms = (reading.IsCompleted ? reading.Result : null)
            ?? throw new InvalidOperationException("the simulated economy clock has no row in this database");
        return new UnitOfWork(runner, now, DateTimeOffset.FromUnixTimeMilliseconds(ms));
    }
}
