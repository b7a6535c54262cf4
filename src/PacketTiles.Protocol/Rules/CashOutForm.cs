namespace PacketTiles.Protocol.Rules;

/// <summary>The client's check of the cash-out form before it is sent.</summary>
public static class CashOutForm
{
    /// <summary>
    /// The tip for the first failed check, or null when the form may be sent. Texts are sent as typed; a name or
    /// an account the server would refuse (blank, too long, hidden characters) gets the tip of a missing one.
    /// </summary>
    public static string? Check(string name, string account, string phone)
    {
        if (!PayeeText.IsAcceptable(name)) return "请输入姓名";
        if (!PayeeText.IsAcceptable(account)) return "请输入支付宝账号";
        if (phone.Length == 0) return "请输入手机号";
        if (phone.Length != 11) return "请输入正确的手机号";
        return null;
    }
}
