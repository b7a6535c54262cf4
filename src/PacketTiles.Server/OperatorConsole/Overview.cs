/*
 * Gathers the figures of the console's first page: totals, today's packets, hourly counts for the
 * chart, and the latest audit lines. ReadAsync takes the time from the economy's clock, derives
 * the start of the day and of the chart from it, then runs its queries one after another on a
 * single connection. PerHourAsync supplies the hourly counts, keyed by hours since the Unix epoch,
 * and ReadAsync lines them up into one list.
 */
using Dapper;
using Microsoft.Extensions.Options;
using PacketTiles.Server.Economy;
using PacketTiles.Server.Metrics;
using PacketTiles.Server.Options;
using PacketTiles.Server.Storage;

using PacketTiles.Server.OperatorConsole.Records;

namespace PacketTiles.Server.OperatorConsole;

/// <summary>Reads the overview from the database in one connection; nothing here changes anything.</summary>
internal sealed class Overview(IStore store, RequestMetrics requests, Operators operators, EconomyClockControl clock, IOptions<EconomyOptions> economy, IOptions<LimitsOptions> limits)
{
    public const int ChartHours = 48;
    private const long HourMs = 3_600_000;

    public async Task<OverviewFacts> ReadAsync(CancellationToken ct)
    {
        // the economy's day, which a simulated clock moves
        long now = (await clock.ReadAsync(ct)).nowMs;
        // Shifting by the offset before rounding down, and back afterwards, gives the day's start
        // in the offset's zone. With an offset of 8 hours, 20:00 UTC becomes 04:00 of the next
        // day, rounds down to that midnight, and shifts back to 16:00 UTC.
        long offset = economy.Value.DayOffsetHours * HourMs;
        // the same day as the daily grant cap's
        long today = (now + offset) / (24 * HourMs) * (24 * HourMs) - offset;
        // The current, unfinished hour is one of the 48, hence the minus one: at 12:30 the chart
        // starts at 13:00 two days earlier.
        long since = (now / HourMs - (ChartHours - 1)) * HourMs;
        await using var db = await store.OpenReadAsync(ct);
        // Both times go with every query; Dapper leaves out parameters the SQL does not mention.
        async Task<long> Scalar(string sql) => await db.ExecuteScalarAsync<long>(new CommandDefinition(sql, new { today, since }, cancellationToken: ct));
        var players = await Scalar("SELECT COUNT(*) FROM players");
        var granted = await Scalar("SELECT COUNT(*) FROM packets WHERE granted_ms >= @today");
        var opened = await Scalar("SELECT COUNT(*) FROM packets WHERE opened_ms >= @today");
        // SUM over no rows is NULL, which COALESCE turns into 0, and the cast is needed because
        // PostgreSQL widens a sum of BIGINT to NUMERIC.
        var balances = await Scalar("SELECT CAST(COALESCE(SUM(balance_fen), 0) AS BIGINT) FROM players");
        var ledger = await Scalar("SELECT CAST(COALESCE(SUM(delta_fen), 0) AS BIGINT) FROM ledger");
        var reportBytes = await Scalar("SELECT CAST(COALESCE(SUM(payload_bytes), 0) AS BIGINT) FROM reports");
        var statuses = (await db.QueryAsync<(string, long)>(new CommandDefinition(
            "SELECT status, COUNT(*) FROM cash_orders GROUP BY status ORDER BY status", cancellationToken: ct))).ToList();
        // The statistics view exists in PostgreSQL only; with another store the figure is null,
        // meaning unknown, not zero.
        long? deadlocks = store.Kind == "postgres"
            ? await Scalar("SELECT CAST(deadlocks AS BIGINT) FROM pg_stat_database WHERE datname = current_database()")
            : null;
        var grants = await PerHourAsync(db, "packets", "granted_ms", since, ct);
        var opens = await PerHourAsync(db, "packets", "opened_ms", since, ct);
        var cashOuts = await PerHourAsync(db, "cash_orders", "created_ms", since, ct);
        // The queries return no row for an hour without events, so walking through all 48 hours
        // fills those gaps with 0.
        var hours = Enumerable.Range(0, ChartHours).Select(i => since / HourMs + i)
            .Select(h => new HourCounts(h * HourMs, grants.GetValueOrDefault(h), opens.GetValueOrDefault(h), cashOuts.GetValueOrDefault(h)))
            .ToList();
        return new OverviewFacts(players, granted, opened, Money.Yuan(balances), Money.Yuan(ledger), statuses, requests.Refused,
            operators.FailedSignIns, reportBytes, limits.Value.ReportStoreBytes, deadlocks, hours, await Audit.LatestAsync(db, 10, ct));
    }

    /// <summary>
    /// Integer division turns milliseconds into the same hour number the caller looks up. The WHERE
    /// clause also drops rows whose column is NULL, such as unopened packets, so no group has a
    /// null key.
    /// </summary>
    private static async Task<Dictionary<long, long>> PerHourAsync(System.Data.Common.DbConnection db, string table, string column, long since,
        CancellationToken ct) =>
        // table and column are this file's own names, never input
        (await db.QueryAsync<(long Hour, long Count)>(new CommandDefinition(
            $"SELECT {column} / {HourMs} AS h, COUNT(*) FROM {table} WHERE {column} >= @since GROUP BY {column} / {HourMs}",
            new { since }, cancellationToken: ct)))
        .ToDictionary(r => r.Hour, r => r.Count);
}
