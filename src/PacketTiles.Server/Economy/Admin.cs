using System.Security.Cryptography;
using Dapper;
using PacketTiles.Server.Security;
using PacketTiles.Server.Storage;

namespace PacketTiles.Server.Economy;

/// <summary>
/// A cash-out order as the admin API shows it: personal data masked, never in the clear. An order whose data
/// this server's key cannot open is listed with <c>readable</c> false and its fields as "unreadable".
/// <c>payeeDiffers</c>: the order's payee is not the one its player is bound to now.
/// </summary>
public sealed record AdminOrder(string uuid, long playerId, decimal amount, long createTime, string status, long? reviewTime,
    string realName, string phoneNumber, string aliPayAccount, bool readable, bool payeeDiffers, long? paidTime, string? payoutRef)
{
    /// <summary>The order number the player sees: the uuid's first 8 characters followed by the player id.</summary>
    public string idText => (uuid.Length > 8 ? uuid[..8] : uuid) + playerId.ToString(System.Globalization.CultureInfo.InvariantCulture);
}

/// <summary>One order's payout details in the clear, for the operator who asked to see them.</summary>
public sealed record PayoutDetails(string realName, string phoneNumber, string aliPayAccount);

/// <summary>A player as the admin API shows it; ledgerSum equals balance when the books are right.</summary>
public sealed record AdminPlayer(long id, string package, string udid, decimal balance, decimal ledgerSum, bool hasRedPacket,
    int ordersPending, long createTime, long lastSeen, bool payeeBound, long? payeeBoundTime, int payeeRefusals);

internal enum ReviewOutcome { Done, NotFound, NotPending }

/// <summary>Who acted, as the audit names them: an operator's name, or the admin API.</summary>
internal static class Actors
{
    public const string AdminApi = "admin api";
}

/// <summary>The admin API's work: list and review cash-out orders, look players up.</summary>
internal sealed class AdminService(IStore store, PersonalDataProtector protector)
{
    private sealed class OrderRow
    {
        public string Uuid { get; set; } = "";
        public long PlayerId { get; set; }
        public long AmountFen { get; set; }
        public long CreatedMs { get; set; }
        public string Status { get; set; } = "";
        public long? ReviewedMs { get; set; }
        public long? PaidMs { get; set; }
        public string? PayoutRef { get; set; }
        public byte[]? BoundPayee { get; set; }
        public byte[] RealName { get; set; } = [];
        public byte[] PhoneNumber { get; set; } = [];
        public byte[] PayoutAccount { get; set; } = [];
    }

    private sealed class PlayerView
    {
        public long Id { get; set; }
        public string Package { get; set; } = "";
        public string Udid { get; set; } = "";
        public long BalanceFen { get; set; }
        public long LedgerFen { get; set; }
        public long? PendingPacketId { get; set; }
        public long OrdersPending { get; set; }
        public long CreatedMs { get; set; }
        public long SeenMs { get; set; }
        public long? PayeeBoundMs { get; set; }
        public long PayeeRefusals { get; set; }
    }

    private const string OrderColumns =
        "uuid AS Uuid, player_id AS PlayerId, amount_fen AS AmountFen, created_ms AS CreatedMs, status AS Status, reviewed_ms AS ReviewedMs,"
        + " paid_ms AS PaidMs, payout_ref AS PayoutRef, real_name AS RealName, phone_number AS PhoneNumber, payout_account AS PayoutAccount,"
        + " (SELECT p.payee_mac FROM players p WHERE p.id = cash_orders.player_id) AS BoundPayee";

    private const string PlayerColumns =
        "p.id AS Id, p.package AS Package, p.udid AS Udid, p.balance_fen AS BalanceFen,"
        + " (SELECT CAST(COALESCE(SUM(l.delta_fen), 0) AS BIGINT) FROM ledger l WHERE l.player_id = p.id) AS LedgerFen,"
        + " p.pending_packet_id AS PendingPacketId,"
        + " (SELECT COUNT(*) FROM cash_orders o WHERE o.player_id = p.id AND o.status = @pending) AS OrdersPending,"
        + " p.created_ms AS CreatedMs, p.seen_ms AS SeenMs, p.payee_bound_ms AS PayeeBoundMs, p.payee_refusals AS PayeeRefusals";

    /// <summary>Orders of one status, oldest first.</summary>
    public Task<IReadOnlyList<AdminOrder>> ListOrdersAsync(string status, int limit, CancellationToken ct) =>
        QueryOrdersAsync("status = @status ORDER BY created_ms, uuid LIMIT @limit", new { status, limit }, ct);

    /// <summary>A player's orders, newest first.</summary>
    public Task<IReadOnlyList<AdminOrder>> PlayerOrdersAsync(long playerId, int limit, CancellationToken ct) =>
        QueryOrdersAsync("player_id = @playerId ORDER BY created_ms DESC, uuid LIMIT @limit", new { playerId, limit }, ct);

    public async Task<AdminOrder?> FindOrderAsync(string uuid, CancellationToken ct) =>
        (await QueryOrdersAsync("uuid = @uuid", new { uuid }, ct)).FirstOrDefault();

    /// <summary>
    /// The orders a player's order number names (or a whole uuid): its first 8 characters start the uuid, the rest is the player id.
    /// Anything else names none.
    /// </summary>
    public async Task<IReadOnlyList<AdminOrder>> SearchOrdersAsync(string text, CancellationToken ct)
    {
        text = text.Trim().ToLowerInvariant();
        if (text.Length == 32 && text.All(char.IsAsciiHexDigitLower))
        {
            return await FindOrderAsync(text, ct) is { } order ? [order] : [];
        }
        if (text.Length < 9 || !text[..8].All(char.IsAsciiHexDigitLower)
            || !long.TryParse(text[8..], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var playerId))
        {
            return [];
        }
        // the prefix is hex only, so it holds no pattern characters
        return await QueryOrdersAsync("player_id = @playerId AND uuid LIKE @prefix ORDER BY created_ms DESC LIMIT 20",
            new { playerId, prefix = text[..8] + "%" }, ct);
    }

    /// <summary>One order's payout details in the clear, written to the audit as seen by <paramref name="actor"/>; null when there is no such order.</summary>
    public Task<PayoutDetails?> RevealAsync(string uuid, string actor, CancellationToken ct) =>
        store.WriteAloneAsync(uuid, async uow =>
        {
            var row = await uow.QueryFirstOrDefaultAsync<OrderRow>($"SELECT {OrderColumns} FROM cash_orders WHERE uuid = @uuid", new { uuid });
            if (row is null)
            {
                return null;
            }
            await Audit.WriteAsync(uow, actor, "reveal payout details", uuid);
            return new PayoutDetails(protector.Decrypt(row.RealName), protector.Decrypt(row.PhoneNumber), protector.Decrypt(row.PayoutAccount));
        }, ct);

    /// <summary>The longest payout reference an operator may give.</summary>
    public const int MaxPayoutReferenceLength = 100;

    /// <summary>Marks an approved, unpaid order paid with the payout's reference.</summary>
    public Task<ReviewOutcome> MarkPaidAsync(string uuid, string reference, string actor, CancellationToken ct) =>
        store.WriteAloneAsync(uuid, async uow =>
        {
            int changed = await uow.ExecuteAsync(
                "UPDATE cash_orders SET paid_ms = @now, payout_ref = @reference WHERE uuid = @uuid AND status = @approved AND paid_ms IS NULL",
                new { now = uow.EconomyNowMs, reference, uuid, approved = CashOuts.Approved });
            if (changed == 0)
            {
                var exists = await uow.QueryFirstOrDefaultAsync<string>("SELECT uuid FROM cash_orders WHERE uuid = @uuid", new { uuid });
                return exists is null ? ReviewOutcome.NotFound : ReviewOutcome.NotPending;
            }
            await Audit.WriteAsync(uow, actor, "mark paid", uuid);
            return ReviewOutcome.Done;
        }, ct);

    private async Task<IReadOnlyList<AdminOrder>> QueryOrdersAsync(string where, object args, CancellationToken ct)
    {
        await using var connection = await store.OpenReadAsync(ct);
        var rows = await connection.QueryAsync<OrderRow>(new CommandDefinition(
            $"SELECT {OrderColumns} FROM cash_orders WHERE {where}", args, cancellationToken: ct));
        return rows.Select(Show).ToList();
    }

    public async Task<AdminPlayer?> FindPlayerAsync(long? id, string? package, string? udid, CancellationToken ct)
    {
        await using var connection = await store.OpenReadAsync(ct);
        var row = await connection.QueryFirstOrDefaultAsync<PlayerView>(new CommandDefinition(
            id is not null
                ? $"SELECT {PlayerColumns} FROM players p WHERE p.id = @id"
                : $"SELECT {PlayerColumns} FROM players p WHERE p.package = @package AND p.udid = @udid",
            new { id, package, udid, pending = CashOuts.PendingReview }, cancellationToken: ct));
        return row is null ? null : new AdminPlayer(row.Id, row.Package, row.Udid, Money.Yuan(row.BalanceFen), Money.Yuan(row.LedgerFen),
            row.PendingPacketId is not null, (int)row.OrdersPending, row.CreatedMs, row.SeenMs,
            row.PayeeBoundMs is not null, row.PayeeBoundMs, (int)row.PayeeRefusals);
    }

    /// <summary>Lifts a player's payee binding, so the next accepted cash-out binds anew; false when there is no such player.</summary>
    public Task<bool> UnbindPayeeAsync(long id, string actor, CancellationToken ct) =>
        store.WriteAloneAsync("player:" + id.ToString(System.Globalization.CultureInfo.InvariantCulture), async uow =>
        {
            if (await uow.ExecuteAsync("UPDATE players SET payee_mac = NULL, payee_bound_ms = NULL WHERE id = @id", new { id }) != 1)
            {
                return false;
            }
            await Audit.WriteAsync(uow, actor, "lift payee binding", "player " + id.ToString(System.Globalization.CultureInfo.InvariantCulture));
            return true;
        }, ct);

    /// <summary>Approves a pending order, or rejects it and returns the amount to the balance through the ledger.</summary>
    public Task<(ReviewOutcome Outcome, AdminOrder? Order)> ReviewAsync(string uuid, bool approve, string actor, CancellationToken ct) =>
        // locks the order before its player, so it keeps out of the batches that lock players first
        store.WriteAloneAsync(uuid, async uow =>
        {
            var status = approve ? CashOuts.Approved : CashOuts.Rejected;
            var row = await uow.QueryFirstOrDefaultAsync<OrderRow>(
                $"UPDATE cash_orders SET status = @status, reviewed_ms = @now WHERE uuid = @uuid AND status = @pending RETURNING {OrderColumns}",
                new { status, now = uow.EconomyNowMs, uuid, pending = CashOuts.PendingReview });
            if (row is null)
            {
                var exists = await uow.QueryFirstOrDefaultAsync<string>("SELECT uuid FROM cash_orders WHERE uuid = @uuid", new { uuid });
                return (exists is null ? ReviewOutcome.NotFound : ReviewOutcome.NotPending, (AdminOrder?)null);
            }
            if (!approve)
            {
                _ = await Players.MoveBalance(uow, row.PlayerId, row.AmountFen, LedgerKind.CashOutRejected, uuid)
                    ?? throw new InvalidOperationException("a refund cannot make a balance negative");
            }
            await Audit.WriteAsync(uow, actor, approve ? "approve" : "reject", uuid);
            return (ReviewOutcome.Done, Show(row));
        }, ct);

    private AdminOrder Show(OrderRow row)
    {
        const string unreadable = "unreadable";
        string name = unreadable, phone = unreadable, account = unreadable;
        bool readable = true, differs = false;
        try
        {
            var (plainName, plainPhone, plainAccount) =
                (protector.Decrypt(row.RealName), protector.Decrypt(row.PhoneNumber), protector.Decrypt(row.PayoutAccount));
            (name, phone, account) = (Masking.Name(plainName), Masking.Phone(plainPhone), Masking.Account(plainAccount));
            differs = row.BoundPayee is { } bound
                && !CryptographicOperations.FixedTimeEquals(bound, protector.PayeeMac(plainName, plainAccount, plainPhone));
        }
        catch (CryptographicException)
        {
            // one damaged order must not hide the rest of the list
            readable = false;
            (name, phone, account) = (unreadable, unreadable, unreadable);
        }
        return new(row.Uuid, row.PlayerId, Money.Yuan(row.AmountFen), row.CreatedMs, row.Status, row.ReviewedMs, name, phone, account, readable,
            differs, row.PaidMs, row.PayoutRef);
    }
}
