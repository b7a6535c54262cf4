using System.Data.Common;
using Dapper;
using PacketTiles.Protocol.Economy;
using PacketTiles.Protocol.Rules;
using PacketTiles.Server.Storage;

namespace PacketTiles.Server.Economy;

/// <summary>
/// The economy's figures and books from the live database. Each figure is one range over a time index (or the
/// players' balances), so a window costs what lies in it, not the whole history.
/// </summary>
internal sealed class EconomyReport(IStore store, EconomyClockControl clock)
{
    /// <summary>The game opens a packet without a video while the balance is at most this.</summary>
    public const long FreeOpenLimitFen = (long)(RedPacketRules.FreeOpenBalance * 100);

    public const int MostDays = 366;

    private const long DayMs = 86_400_000L;

    private sealed class Sums
    {
        public long Active { get; set; }
        public long Granted { get; set; }
        public long Opened { get; set; }
        public long CreditedFen { get; set; }
        public long Videos { get; set; }
        public long PaidFen { get; set; }
        public long OwedFen { get; set; }
        public long Reached { get; set; }
    }

    // days from a player's first login to its first order, for the players seen in the window; from the orders,
    // which are few beside the players
    private const string DaysToOrder =
        "(SELECT MIN(o.created_ms) - p.created_ms AS d FROM cash_orders o JOIN players p ON p.id = o.player_id"
        + " WHERE p.seen_ms >= @since GROUP BY o.player_id, p.created_ms) t";

    // the sum of every balance reads every player whatever the index, so the players seen come with it
    private const string SumsSql =
        "SELECT p.Active, p.OwedFen,"
        + " (SELECT COUNT(*) FROM packets WHERE granted_ms >= @since) AS Granted,"
        + " l.Opened, l.CreditedFen, l.Videos,"
        + " (SELECT CAST(COALESCE(SUM(amount_fen), 0) AS BIGINT) FROM cash_orders WHERE created_ms >= @since AND status <> @rejected) AS PaidFen,"
        + $" (SELECT COUNT(*) FROM {DaysToOrder}) AS Reached"
        + " FROM (SELECT COUNT(CASE WHEN seen_ms >= @since THEN 1 END) AS Active, CAST(COALESCE(SUM(balance_fen), 0) AS BIGINT) AS OwedFen FROM players) p,"
        + " (SELECT COUNT(*) AS Opened, CAST(COALESCE(SUM(delta_fen), 0) AS BIGINT) AS CreditedFen,"
        + " COUNT(CASE WHEN balance_after_fen - delta_fen > @free THEN 1 END) AS Videos FROM ledger WHERE kind = @packet AND at_ms >= @since) l";

    private const string MedianSql = $"SELECT d FROM {DaysToOrder} ORDER BY d LIMIT 2 OFFSET @skip";

    public async Task<EconomyFigures> FiguresAsync(int days, CancellationToken ct)
    {
        long now = (await clock.ReadAsync(ct)).nowMs;
        long since = now - days * DayMs;
        await using var connection = await store.OpenReadAsync(ct);
        var s = await connection.QuerySingleAsync<Sums>(new CommandDefinition(SumsSql,
            new { since, packet = LedgerKind.Packet, free = FreeOpenLimitFen, rejected = CashOuts.Rejected }, cancellationToken: ct));
        double playerDays = (double)s.Active * days;
        double PerPlayerDay(long count) => playerDays > 0 ? count / playerDays : 0;
        return new EconomyFigures(days, since, now, s.Active,
            PerPlayerDay(s.Granted), PerPlayerDay(s.Opened), PerPlayerDay(s.CreditedFen) * 1000 / 100,
            s.Videos, s.PaidFen > 0 ? s.Videos / (s.PaidFen / 100d) : null,
            s.Active > 0 ? (double)s.Reached / s.Active : 0, await MedianDaysAsync(connection, since, s.Reached, ct),
            Money.Yuan(s.OwedFen), Money.Yuan(s.PaidFen));
    }

    private static async Task<double?> MedianDaysAsync(DbConnection connection, long since, long count, CancellationToken ct)
    {
        if (count == 0)
        {
            return null;
        }
        var middle = (await connection.QueryAsync<long>(new CommandDefinition(MedianSql, new { since, skip = (count - 1) / 2 }, cancellationToken: ct))).ToList();
        double ms = count % 2 == 1 ? middle[0] : (middle[0] + middle[1]) / 2d;
        return ms / DayMs;
    }

    // one statement: one snapshot on either database, so a change committed meanwhile is in both sums or in neither
    private const string BooksSql =
        "SELECT (SELECT CAST(COALESCE(SUM(balance_fen), 0) AS BIGINT) FROM players) AS balancesFen,"
        + " (SELECT CAST(COALESCE(SUM(delta_fen), 0) AS BIGINT) FROM ledger) AS ledgerFen,"
        + " (SELECT CAST(COALESCE(SUM(amount_fen), 0) AS BIGINT) FROM cash_orders WHERE status <> @rejected) AS ordersFen,"
        + " (SELECT CAST(COALESCE(-SUM(delta_fen), 0) AS BIGINT) FROM ledger WHERE kind IN (@cashOut, @refund)) AS debitedFen";

    public async Task<EconomyBooks> BooksAsync(CancellationToken ct)
    {
        await using var connection = await store.OpenReadAsync(ct);
        var (balances, ledger, orders, debited) = await connection.QuerySingleAsync<(long, long, long, long)>(new CommandDefinition(BooksSql,
            new { rejected = CashOuts.Rejected, cashOut = LedgerKind.CashOut, refund = LedgerKind.CashOutRejected }, cancellationToken: ct));
        return new EconomyBooks(balances, ledger, orders, debited, balances == ledger && orders == debited);
    }
}
