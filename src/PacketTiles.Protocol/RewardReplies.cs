namespace PacketTiles.Protocol;

// The replies of the reward protocol as the server writes them. Amounts in yuan are decimals made from whole
// fen, so 1.5 is written 1.5; the game reads them as floats.
#pragma warning disable CA1051 // fields are the wire format

/// <summary>"login": the player record.</summary>
public sealed class LoginReply
{
    public int id;
    public bool hasRedPacket;
    public decimal sumCash;
    public int maxPassedID;
    public int surplusTurntableNum;
}

/// <summary>"look/ad/v2": whether a packet is granted now.</summary>
public sealed class LookAdReply
{
    public bool hasRedPacket;
}

/// <summary>"cash/v2": the packet just opened and the new balance.</summary>
public sealed class CashReply
{
    public decimal redMoney;
    public decimal sumCash;
    public bool hasRedPacket;
    public bool isIndulge;
}

/// <summary>"game/pass/v2".</summary>
public sealed class GamePassReply
{
    public int maxPassedID;
}

/// <summary>"turntable/trigger/v2".</summary>
public sealed class TurnTableTriggerReply
{
    public int surplusTurntableNum;
    public decimal sumCash;
}

/// <summary>"cash/trigger/v2": whether the cash-out was accepted, the balance after it, its order and the server's tip.</summary>
public sealed class CashTriggerReply
{
    public bool isCash;
    public decimal surplusCash;
    public string uuid = "";
    public string TIP = "";
}

/// <summary>"cash/record/v2": the latest cash-out order; createTime is decimal milliseconds since 1970 UTC.</summary>
public sealed class CashRecordReply
{
    public string uuid = "";
    public int cashNum;
    public string createTime = "";
}

/// <summary>
/// "cash/orders/v2": the player's balance and newest orders, newest first, at most <see cref="MostOrders"/> of
/// the <c>total</c> the player has.
/// </summary>
public sealed class CashOrdersReply
{
    public const int MostOrders = 20;

    public decimal sumCash;
    public List<CashOrder> orders = [];
    public int total;
}

/// <summary>
/// One order of "cash/orders/v2": its uuid, amount in yuan, creation time in milliseconds since 1970 UTC, its
/// <see cref="CashOrderStatus"/> and whether an approved order has been paid.
/// </summary>
public sealed class CashOrder
{
    public string uuid = "";
    public decimal cashNum;
    public long createTime;
    public string status = "";
    public bool paid;
}
