namespace PacketTiles.Server.Economy;

/// <summary>The player row as the reward routes need it.</summary>
internal class PlayerRow
{
    public long Id { get; set; }
    public long BalanceFen { get; set; }
    public long? PendingPacketId { get; set; }
    public long? LastGrantMs { get; set; }
    public int GrantDay { get; set; }
    public int GrantsToday { get; set; }
    public int MaxPassedId { get; set; }

    /// <summary>The id as the protocol carries it; no player is ever made with an id past its range.</summary>
    public int WireId => checked((int)Id);
}

/// <summary>The player row with what a login writes: when the player was last seen, and its device's facts.</summary>
internal class LoginRow : PlayerRow
{
    public long SeenMs { get; set; }
    public string? Device { get; set; }
    public string? DeviceIdfa { get; set; }
    public string? AppVersion { get; set; }
}

/// <summary>
/// Finds or makes the player of a device. An existing player is found by an update of its row, which locks it
/// (PostgreSQL) until the change commits, so two changes of one player never interleave; only a device not seen
/// yet is inserted, so the id sequence moves once per new player (an insert that meets a conflict draws an id too).
/// </summary>
internal static class Players
{
    private const string Columns =
        "id AS Id, balance_fen AS BalanceFen, pending_packet_id AS PendingPacketId, last_grant_ms AS LastGrantMs,"
        + " grant_day AS GrantDay, grants_today AS GrantsToday, max_passed_id AS MaxPassedId";

    private const string Returning = " RETURNING " + Columns;

    private const string Where = " WHERE package = @Package AND udid = @Udid";

    private const string FindSql = "SELECT " + Columns + " FROM players" + Where;

    /// <summary>The columns of a <see cref="LoginRow"/>.</summary>
    public const string LoginColumns = Columns + ", seen_ms AS SeenMs, device AS Device, deviceidfa AS DeviceIdfa, appversion AS AppVersion";

    private const string LoginFindSql = "SELECT " + LoginColumns + " FROM players" + Where;

    /// <summary>
    /// How stale a known player's last-seen time may be before a login writes it. Every change of the player writes
    /// it anyway; a login that would only move it by less changes nothing and is answered from a read.
    /// </summary>
    public static readonly TimeSpan SeenResolution = TimeSpan.FromHours(1);

    private static readonly FindOrMakeSql Touch = new("seen_ms = @now", "package, udid, created_ms, seen_ms", "@Package, @Udid, @now, @now");

    private static readonly FindOrMakeSql LoginTouch = new(
        "seen_ms = @now, device = @device, deviceidfa = @deviceidfa, appversion = @appversion",
        "package, udid, device, deviceidfa, appversion, created_ms, seen_ms",
        "@Package, @Udid, @device, @deviceidfa, @appversion, @now, @now");

    private static readonly FindOrMakeSql PassTouch = new(
        "seen_ms = @now, max_passed_id = CASE WHEN players.max_passed_id < @passed THEN @passed ELSE players.max_passed_id END",
        "package, udid, created_ms, seen_ms, max_passed_id", "@Package, @Udid, @now, @now, CASE WHEN @passed > 0 THEN @passed ELSE 0 END");

    /// <summary>The player as committed, without touching it; null when the device has not been seen.</summary>
    public static ValueTask<PlayerRow?> Find(Storage.UnitOfWork uow, PlayerKey key) =>
        uow.QueryFirstOrDefaultAsync<PlayerRow>(FindSql, new { key.Package, key.Udid });

    /// <summary>
    /// The committed player (<paramref name="kept"/>, else as read) when a login with these device facts would change
    /// nothing; else null.
    /// </summary>
    public static async ValueTask<PlayerRow?> FindUnchangedByLogin(Storage.UnitOfWork uow, PlayerKey key, LoginRow? kept,
        string? device, string? deviceidfa, string? appversion)
    {
        var row = kept ?? await uow.QueryFirstOrDefaultAsync<LoginRow>(LoginFindSql, new { key.Package, key.Udid });
        return row is not null && uow.EconomyNowMs - row.SeenMs < (long)SeenResolution.TotalMilliseconds
            && row.Device == device && row.DeviceIdfa == deviceidfa && row.AppVersion == appversion ? row : null;
    }

    public static ValueTask<PlayerRow> Ensure(Storage.UnitOfWork uow, PlayerKey key) =>
        FindOrMake(uow, Touch, new { key.Package, key.Udid, now = uow.EconomyNowMs });

    public static ValueTask<PlayerRow> Login(Storage.UnitOfWork uow, PlayerKey key, string? device, string? deviceidfa, string? appversion) =>
        FindOrMake(uow, LoginTouch, new { key.Package, key.Udid, device, deviceidfa, appversion, now = uow.EconomyNowMs });

    /// <summary>The player, made or touched, with its best level raised to <paramref name="passed"/> where that is higher: one statement.</summary>
    public static ValueTask<PlayerRow> Pass(Storage.UnitOfWork uow, PlayerKey key, int passed) =>
        FindOrMake(uow, PassTouch, new { key.Package, key.Udid, passed, now = uow.EconomyNowMs });

    private static async ValueTask<PlayerRow> FindOrMake(Storage.UnitOfWork uow, FindOrMakeSql sql, object args)
    {
        if (uow.Interleaved)
        {
            // only the batch's first statements run in the order of their keys, so the row's lock comes with the first
            return Checked(await uow.QuerySingleAsync<PlayerRow>(sql.AtOnce, args));
        }
        if (await uow.QueryFirstOrDefaultAsync<PlayerRow>(sql.Update, args) is { } found)
        {
            return found;
        }
        if (await uow.QueryFirstOrDefaultAsync<PlayerRow>(sql.Insert, args) is { } made)
        {
            return Checked(made);
        }
        // the insert met a player made meanwhile, now committed
        return await uow.QuerySingleAsync<PlayerRow>(sql.Update, args);
    }

    private static PlayerRow Checked(PlayerRow player) => player.Id <= int.MaxValue ? player : throw new PlayerIdsExhaustedException(player.Id);

    /// <summary>
    /// The statements that find a device's player by an update of <paramref name="Set"/>, or make it. <see cref="AtOnce"/>
    /// does both in one statement on PostgreSQL: the update and the insert see one snapshot, the insert runs only
    /// when the update found nothing, and one that meets a player made meanwhile by another instance waits for it
    /// and locks it.
    /// </summary>
    private sealed record FindOrMakeSql(string Set, string InsertColumns, string InsertValues)
    {
        public string Update { get; } = "UPDATE players SET " + Set + Where + Returning;

        public string Insert { get; } = $"INSERT INTO players ({InsertColumns}) VALUES ({InsertValues}) ON CONFLICT (package, udid) DO NOTHING" + Returning;

        public string AtOnce { get; } =
            $"WITH touched AS (UPDATE players SET {Set}{Where}{Returning}),"
            + $" made AS (INSERT INTO players ({InsertColumns}) SELECT {InsertValues} WHERE NOT EXISTS (SELECT 1 FROM touched)"
            + $" ON CONFLICT (package, udid) DO UPDATE SET {Set}{Returning})"
            + " SELECT * FROM touched UNION ALL SELECT * FROM made";
    }

    private const string MoveSql =
        "UPDATE players SET balance_fen = balance_fen + @deltaFen WHERE id = @playerId AND balance_fen + @deltaFen >= 0 RETURNING balance_fen";

    private const string MoveOpeningSql =
        "UPDATE players SET balance_fen = balance_fen + @deltaFen, pending_packet_id = NULL WHERE id = @playerId AND balance_fen + @deltaFen >= 0 RETURNING balance_fen";

    /// <summary>
    /// Moves a balance by <paramref name="deltaFen"/> and writes the ledger entry; null (and no change) if it would go negative.
    /// <paramref name="opensPacket"/>: the same statement clears the waiting packet, whose amount this is.
    /// </summary>
    public static async ValueTask<long?> MoveBalance(Storage.UnitOfWork uow, long playerId, long deltaFen, string kind, string reference,
        bool opensPacket = false)
    {
        var balance = await uow.QueryFirstOrDefaultAsync<long?>(opensPacket ? MoveOpeningSql : MoveSql, new { playerId, deltaFen });
        if (balance is null)
        {
            return null;
        }
        await uow.ExecuteAsync(
            "INSERT INTO ledger (player_id, delta_fen, balance_after_fen, kind, ref, at_ms) VALUES (@playerId, @deltaFen, @balance, @kind, @reference, @now)",
            new { playerId, deltaFen, balance, kind, reference, now = uow.EconomyNowMs });
        return balance;
    }
}
