using System.Security.Cryptography;
using PacketTiles.Protocol;
using PacketTiles.Server.Options;
using PacketTiles.Server.Security;
using PacketTiles.Server.Storage;

namespace PacketTiles.Server.Economy;

/// <summary>The outcome of a cash-out request: one of <see cref="CashOutOutcome"/>'s, the balance, the order and the tip.</summary>
internal readonly record struct CashOutResult(string Outcome, long BalanceFen, string Uuid, string Tip)
{
    public bool Accepted => Outcome is CashOutOutcome.Accepted or CashOutOutcome.Repeated;
}

/// <summary>What became of a cash-out request, as the metrics name it.</summary>
internal static class CashOutOutcome
{
    public const string Accepted = "accepted";
    public const string Repeated = "repeated";
    public const string FormRefused = "form_refused";
    public const string WrongAmount = "wrong_amount";
    public const string NotEnough = "not_enough";
    public const string PayeeRefused = "payee_refused";
}

/// <summary>
/// A checked cash-out form made ready for storing: its duplicate-check digest and its personal data encrypted,
/// done before the change is queued so the writer spends no time on cryptography.
/// </summary>
internal sealed record SealedForm(long AmountFen, byte[] Mac, byte[] PayeeMac, byte[] RealName, byte[] PhoneNumber, byte[] PayoutAccount)
{
    public static SealedForm Seal(long amountFen, string name, string account, string phone, PersonalDataProtector protector) =>
        new(amountFen, protector.FormMac(amountFen, name, account, phone), protector.PayeeMac(name, account, phone),
            protector.Encrypt(name), protector.Encrypt(phone), protector.Encrypt(account));
}

/// <summary>A cash-out order as the cash record shows it.</summary>
internal sealed class CashOrderRow
{
    public string Uuid { get; set; } = "";
    public long AmountFen { get; set; }
    public long CreatedMs { get; set; }
}

/// <summary>
/// One row of a player's order page: the balance and the number of orders on every row, then one order, or none
/// (nulls) when the player has no order.
/// </summary>
internal sealed class OrderPageRow
{
    public long BalanceFen { get; set; }
    public long Total { get; set; }
    public string? Uuid { get; set; }
    public long? AmountFen { get; set; }
    public long? CreatedMs { get; set; }
    public string? Status { get; set; }
    public long? PaidMs { get; set; }
}

/// <summary>
/// Cash-out orders: checks, the move of the amount out of the balance, the latest order. The device id is all
/// that names a player, so the first accepted order binds its payee to the player: a later form for another payee
/// is refused and counted, until an operator lifts the binding.
/// </summary>
internal static class CashOuts
{
    public const string PendingReview = CashOrderStatus.PendingReview;
    public const string Approved = CashOrderStatus.Approved;
    public const string Rejected = CashOrderStatus.Rejected;

    /// <summary>The form check; null when the form is acceptable. Stricter than the game's: the phone is 11 digits.</summary>
    public static string? CheckForm(string? name, string? account, string? phone)
    {
        if (!PayeeText.IsAcceptable(name))
        {
            return Tips.NoName;
        }
        if (!PayeeText.IsAcceptable(account))
        {
            return Tips.NoAccount;
        }
        if (string.IsNullOrEmpty(phone))
        {
            return Tips.NoPhone;
        }
        if (phone.Length != 11 || !phone.All(char.IsAsciiDigit))
        {
            return Tips.BadPhone;
        }
        return null;
    }

    public static async ValueTask<CashOutResult> Request(UnitOfWork uow, PlayerKey key, SealedForm form, float requestedYuan, EconomyOptions rules)
    {
        var player = await Players.Ensure(uow, key);
        long amount = form.AmountFen;
        long since = uow.EconomyNowMs - (long)(rules.DuplicateWindowSeconds * 1000);
        // a rejected order is over: the same form again is a new request, not that order's success
        var first = await uow.QueryFirstOrDefaultAsync<string>(
            "SELECT uuid FROM cash_orders WHERE player_id = @Id AND form_mac = @Mac AND created_ms >= @since AND status <> @rejected"
            + " ORDER BY created_ms DESC LIMIT 1",
            new { player.Id, form.Mac, since, rejected = Rejected });
        if (first is not null)
        {
            return new CashOutResult(CashOutOutcome.Repeated, player.BalanceFen, first, "");
        }
        // the form names the amount the game's configuration offers, which must be the one paid (an absent amount
        // reads as 0): another means a stale configuration. Compared as a double: any float the body holds,
        // infinity included, converts without overflow
        if (Math.Round(requestedYuan * 100d) != amount)
        {
            return new CashOutResult(CashOutOutcome.WrongAmount, player.BalanceFen, "", Tips.WrongAmount(rules.CashOutYuan));
        }
        if (player.BalanceFen <= amount)
        {
            return new CashOutResult(CashOutOutcome.NotEnough, player.BalanceFen, "", Tips.NotEnough(rules.CashOutYuan));
        }
        var payee = await uow.QueryFirstOrDefaultAsync<byte[]>("SELECT payee_mac FROM players WHERE id = @Id", new { player.Id });
        if (payee is not null && !CryptographicOperations.FixedTimeEquals(payee, form.PayeeMac))
        {
            await uow.ExecuteAsync("UPDATE players SET payee_refusals = payee_refusals + 1 WHERE id = @Id", new { player.Id });
            return new CashOutResult(CashOutOutcome.PayeeRefused, player.BalanceFen, "", Tips.PayeeBound);
        }
        var uuid = Guid.NewGuid().ToString("N");
        var balance = await Players.MoveBalance(uow, player.Id, -amount, LedgerKind.CashOut, uuid);
        if (balance is null)
        {
            return new CashOutResult(CashOutOutcome.NotEnough, player.BalanceFen, "", Tips.NotEnough(rules.CashOutYuan));
        }
        await uow.ExecuteAsync(
            "INSERT INTO cash_orders (uuid, player_id, amount_fen, created_ms, status, form_mac, real_name, phone_number, payout_account)"
            + " VALUES (@uuid, @Id, @amount, @now, @status, @Mac, @RealName, @PhoneNumber, @PayoutAccount)",
            new { uuid, player.Id, amount, now = uow.EconomyNowMs, status = PendingReview, form.Mac, form.RealName, form.PhoneNumber, form.PayoutAccount });
        if (payee is null)
        {
            await uow.ExecuteAsync("UPDATE players SET payee_mac = @PayeeMac, payee_bound_ms = @now WHERE id = @Id",
                new { form.PayeeMac, now = uow.EconomyNowMs, player.Id });
        }
        return new CashOutResult(CashOutOutcome.Accepted, balance.Value, uuid, "");
    }

    /// <summary>The player's latest order.</summary>
    public static ValueTask<CashOrderRow?> Latest(UnitOfWork uow, long playerId) =>
        uow.QueryFirstOrDefaultAsync<CashOrderRow>(
            "SELECT uuid AS Uuid, amount_fen AS AmountFen, created_ms AS CreatedMs FROM cash_orders WHERE player_id = @playerId ORDER BY created_ms DESC, uuid LIMIT 1",
            new { playerId });

    // one statement, so the balance, the count and the orders are of one moment: a refund moves both together
    private const string PageSql =
        "SELECT p.balance_fen AS BalanceFen, (SELECT COUNT(*) FROM cash_orders c WHERE c.player_id = p.id) AS Total,"
        + " o.uuid AS Uuid, o.amount_fen AS AmountFen, o.created_ms AS CreatedMs, o.status AS Status, o.paid_ms AS PaidMs"
        + " FROM players p LEFT JOIN (SELECT uuid, amount_fen, created_ms, status, paid_ms FROM cash_orders WHERE player_id = @playerId"
        + " ORDER BY created_ms DESC, uuid LIMIT @limit) o ON 1 = 1"
        + " WHERE p.id = @playerId ORDER BY o.created_ms DESC, o.uuid";

    /// <summary>The player's balance and newest <paramref name="limit"/> orders, newest first.</summary>
    public static ValueTask<IReadOnlyList<OrderPageRow>> Page(UnitOfWork uow, long playerId, int limit) =>
        uow.QueryAsync<OrderPageRow>(PageSql, new { playerId, limit });
}
