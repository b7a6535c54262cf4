using PacketTiles.Server.Options;
using PacketTiles.Server.Security;
using PacketTiles.Server.Storage;

namespace PacketTiles.Server.Economy;

/// <summary>The outcome of a cash-out request.</summary>
internal readonly record struct CashOutResult(bool Accepted, long BalanceFen, string Uuid, string Tip);

/// <summary>A cash-out order as the cash record shows it.</summary>
internal sealed class CashOrderRow
{
    public string Uuid { get; set; } = "";
    public long AmountFen { get; set; }
    public long CreatedMs { get; set; }
}

/// <summary>Cash-out orders: checks, the move of the amount out of the balance, the latest order.</summary>
internal static class CashOuts
{
    public const string PendingReview = "pending review";

    /// <summary>The form check; null when the form is acceptable. Stricter than the game's: the phone is 11 digits.</summary>
    public static string? CheckForm(string? name, string? account, string? phone)
    {
        if (string.IsNullOrWhiteSpace(name))
        {
            return Tips.NoName;
        }
        if (string.IsNullOrWhiteSpace(account))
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

    public static CashOutResult Request(UnitOfWork uow, PlayerKey key, string name, string account, string phone,
        float requestedYuan, EconomyOptions rules, PersonalDataProtector protector)
    {
        var player = Players.Ensure(uow, key);
        long amount = rules.CashOutFen;
        var mac = protector.FormMac(amount, name, account, phone);
        long since = uow.NowMs - (long)(rules.DuplicateWindowSeconds * 1000);
        var first = uow.QueryFirstOrDefault<string>(
            "SELECT uuid FROM cash_orders WHERE player_id = @Id AND form_mac = @mac AND created_ms >= @since ORDER BY created_ms DESC LIMIT 1",
            new { player.Id, mac, since });
        if (first is not null)
        {
            return new CashOutResult(true, player.BalanceFen, first, "");
        }
        // the game asks for the amount its configuration names; a different amount means a stale configuration
        if (requestedYuan != 0 && Money.Fen((decimal)requestedYuan) != amount)
        {
            return new CashOutResult(false, player.BalanceFen, "", Tips.WrongAmount);
        }
        if (player.BalanceFen <= amount)
        {
            return new CashOutResult(false, player.BalanceFen, "", Tips.NotEnough(rules.CashOutYuan));
        }
        var uuid = Guid.NewGuid().ToString("N");
        var balance = Players.MoveBalance(uow, player.Id, -amount, "cashout", uuid);
        if (balance is null)
        {
            return new CashOutResult(false, player.BalanceFen, "", Tips.NotEnough(rules.CashOutYuan));
        }
        uow.Execute(
            "INSERT INTO cash_orders (uuid, player_id, amount_fen, created_ms, status, form_mac, real_name, phone_number, payout_account)"
            + " VALUES (@uuid, @Id, @amount, @now, @status, @mac, @realName, @phoneNumber, @payoutAccount)",
            new
            {
                uuid, player.Id, amount, now = uow.NowMs, status = PendingReview, mac,
                realName = protector.Encrypt(name), phoneNumber = protector.Encrypt(phone), payoutAccount = protector.Encrypt(account),
            });
        return new CashOutResult(true, balance.Value, uuid, "");
    }

    public static CashOrderRow? Latest(UnitOfWork uow, PlayerKey key)
    {
        var player = Players.Ensure(uow, key);
        return uow.QueryFirstOrDefault<CashOrderRow>(
            "SELECT uuid AS Uuid, amount_fen AS AmountFen, created_ms AS CreatedMs FROM cash_orders WHERE player_id = @Id ORDER BY created_ms DESC, uuid LIMIT 1",
            new { player.Id });
    }
}
