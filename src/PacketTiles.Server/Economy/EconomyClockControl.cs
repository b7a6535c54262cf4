using Dapper;
using PacketTiles.Protocol.Economy;
using PacketTiles.Server.Storage;

namespace PacketTiles.Server.Economy;

internal enum ClockAdvanceOutcome { Advanced, NotSimulated, WouldGoBack }

/// <summary>
/// The economy clock as the admin API and the console see it: its reading, and (simulated only) its advance.
/// A simulated clock starts only on a database with no players, at the wall clock's time, and keeps its row from
/// then on: a restart continues from the row, and a server on the system clock refuses such a database.
/// </summary>
internal sealed class EconomyClockControl(IStore store, EconomyClock clock)
{
    public async Task<EconomyClockReading> ReadAsync(CancellationToken ct)
    {
        if (!clock.Simulated)
        {
            return new EconomyClockReading(false, clock.Wall.GetUtcNow().ToUnixTimeMilliseconds());
        }
        await using var connection = await store.OpenReadAsync(ct);
        return new EconomyClockReading(true, await connection.QuerySingleAsync<long>(new CommandDefinition(EconomyClock.ReadSql, cancellationToken: ct)));
    }

    /// <summary>Moves the simulated clock to <paramref name="toMs"/>; the reading after it (the present one when it would go back).</summary>
    public async Task<(ClockAdvanceOutcome Outcome, EconomyClockReading Reading)> AdvanceAsync(long toMs, CancellationToken ct)
    {
        if (!clock.Simulated)
        {
            return (ClockAdvanceOutcome.NotSimulated, await ReadAsync(ct));
        }
        // the row's lock orders advances from several instances; each sees the other's before it compares
        var moved = await store.WriteAloneAsync("economy-clock", uow => uow.QueryFirstOrDefaultAsync<long?>(
            "UPDATE economy_clock SET now_ms = @toMs WHERE id = 1 AND now_ms <= @toMs RETURNING now_ms", new { toMs }), ct);
        return moved is long now
            ? (ClockAdvanceOutcome.Advanced, new EconomyClockReading(true, now))
            : (ClockAdvanceOutcome.WouldGoBack, await ReadAsync(ct));
    }

    /// <summary>
    /// Before the first change: a simulated clock gets its row on a fresh database (one without players) and
    /// continues from it on one that has it; a database that has the row is refused to the system clock.
    /// </summary>
    public static async Task PrepareAsync(IStore store, EconomyClock clock)
    {
        // outside the writers: their units of work read the row this makes
        await using var connection = await store.OpenReadAsync();
        await using var tx = await connection.BeginTransactionAsync();
        var row = await connection.QueryFirstOrDefaultAsync<long?>(EconomyClock.ReadSql, transaction: tx);
        if (!clock.Simulated)
        {
            if (row is not null)
            {
                throw new InvalidOperationException("this database's economy runs on a simulated clock: start it with Server:Clock=simulated");
            }
            return;
        }
        if (row is null)
        {
            if (await connection.QueryFirstOrDefaultAsync<long?>("SELECT id FROM players LIMIT 1", transaction: tx) is not null)
            {
                throw new InvalidOperationException("Server:Clock=simulated needs a fresh database, and this one has players");
            }
            await connection.ExecuteAsync("INSERT INTO economy_clock (id, now_ms) VALUES (1, @now) ON CONFLICT (id) DO NOTHING",
                new { now = clock.Wall.GetUtcNow().ToUnixTimeMilliseconds() }, tx);
        }
        await tx.CommitAsync();
    }
}
