namespace PacketTiles.Server.Economy;

/// <summary>The player row as the reward routes need it.</summary>
internal sealed class PlayerRow
{
    public long Id { get; set; }
    public long BalanceFen { get; set; }
    public long? PendingPacketId { get; set; }
    public long? LastGrantMs { get; set; }
    public int GrantDay { get; set; }
    public int GrantsToday { get; set; }
    public int MaxPassedId { get; set; }

    public int WireId => (int)Id;
}

/// <summary>
/// Finds or makes the player of a device in one statement. The upsert also locks the row
/// (PostgreSQL) until the change commits, so two changes of one player never interleave.
/// </summary>
internal static class Players
{
    private const string Columns =
        "id AS Id, balance_fen AS BalanceFen, pending_packet_id AS PendingPacketId, last_grant_ms AS LastGrantMs,"
        + " grant_day AS GrantDay, grants_today AS GrantsToday, max_passed_id AS MaxPassedId";

    private const string Returning = " RETURNING " + Columns;

    private const string FindSql = "SELECT " + Columns + " FROM players WHERE package = @Package AND udid = @Udid";

    private const string EnsureSql =
        "INSERT INTO players (package, udid, created_ms, seen_ms) VALUES (@Package, @Udid, @now, @now)"
        + " ON CONFLICT (package, udid) DO UPDATE SET seen_ms = excluded.seen_ms" + Returning;

    private const string LoginSql =
        "INSERT INTO players (package, udid, device, deviceidfa, appversion, created_ms, seen_ms)"
        + " VALUES (@Package, @Udid, @device, @deviceidfa, @appversion, @now, @now)"
        + " ON CONFLICT (package, udid) DO UPDATE SET seen_ms = excluded.seen_ms, device = excluded.device,"
        + " deviceidfa = excluded.deviceidfa, appversion = excluded.appversion" + Returning;

    /// <summary>The player as committed, without touching it; null when the device has not been seen.</summary>
    public static ValueTask<PlayerRow?> Find(Storage.UnitOfWork uow, PlayerKey key) =>
        uow.QueryFirstOrDefaultAsync<PlayerRow>(FindSql, new { key.Package, key.Udid });

    public static ValueTask<PlayerRow> Ensure(Storage.UnitOfWork uow, PlayerKey key) =>
        uow.QuerySingleAsync<PlayerRow>(EnsureSql, new { key.Package, key.Udid, now = uow.NowMs });

    public static ValueTask<PlayerRow> Login(Storage.UnitOfWork uow, PlayerKey key, string? device, string? deviceidfa, string? appversion) =>
        uow.QuerySingleAsync<PlayerRow>(LoginSql, new { key.Package, key.Udid, device, deviceidfa, appversion, now = uow.NowMs });

    /// <summary>Moves a balance by <paramref name="deltaFen"/> and writes the ledger entry; null (and no change) if it would go negative.</summary>
    public static async ValueTask<long?> MoveBalance(Storage.UnitOfWork uow, long playerId, long deltaFen, string kind, string reference)
    {
        var balance = await uow.QueryFirstOrDefaultAsync<long?>(
            "UPDATE players SET balance_fen = balance_fen + @deltaFen WHERE id = @playerId AND balance_fen + @deltaFen >= 0 RETURNING balance_fen",
            new { playerId, deltaFen });
        if (balance is null)
        {
            return null;
        }
        await uow.ExecuteAsync(
            "INSERT INTO ledger (player_id, delta_fen, balance_after_fen, kind, ref, at_ms) VALUES (@playerId, @deltaFen, @balance, @kind, @reference, @now)",
            new { playerId, deltaFen, balance, kind, reference, now = uow.NowMs });
        return balance;
    }
}
