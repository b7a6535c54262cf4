/*
 * Defines the reply objects of the reward protocol as plain public fields. ProtocolJson includes
 * fields and applies no naming policy, so renaming a field, or changing its letter case, changes
 * the JSON the game receives.
 */
namespace PacketTiles.Server.Protocol;

// The reply records of the reward protocol. Amounts in yuan are decimals made from whole fen, so 1.5 is written 1.5.
#pragma warning disable CA1051 // fields are the wire format

internal sealed class GCLogin
{
    public int id;
    public bool hasRedPacket;
    public decimal sumCash;
    public int maxPassedID;
    public int surplusTurntableNum;
}

internal sealed class GCLookAd
{
    public bool hasRedPacket;
}

internal sealed class GCCash
{
    public decimal redMoney;
    public decimal sumCash;
    public bool hasRedPacket;
    public bool isIndulge;
}

internal sealed class GCGamePass
{
    public int maxPassedID;
}

internal sealed class GCTurnTableTrigger
{
    public int surplusTurntableNum;
    public decimal sumCash;
}

internal sealed class GCCashTrigger
{
    public bool isCash;
    public decimal surplusCash;
    /// <summary>
    /// Texts start empty rather than null, so an unset one is written as "" and not as null.
    /// </summary>
    public string uuid = "";
    public string TIP = "";
}

internal sealed class GCCashRecord
{
    public string uuid = "";
    public int cashNum;
    public string createTime = "";
}
