using System.Text.Json;
using PacketTiles.Protocol;

namespace PacketTiles.Game.RedPacket;

// The replies of the reward server, filled from the reply's JSON object by member name: members a record
// lacks are ignored, fields the object lacks keep their defaults.
#pragma warning disable CA1051 // fields are the wire format

public abstract class GCBase
{
    /// <summary>Reads a reply record from the reply's text.</summary>
    /// <exception cref="JsonException">The text is not a JSON object of that record.</exception>
    public static T Read<T>(string text) where T : GCBase =>
        JsonSerializer.Deserialize<T>(text, ProtocolJson.Options) ?? throw new JsonException("a reply is a JSON object, not null");
}

public sealed class GCLogin : GCBase
{
    public int id;
    public bool hasRedPacket;
    public float sumCash;
    public int maxPassedID;
    public int surplusTurntableNum;
}

public sealed class GCLookAd : GCBase
{
    public bool hasRedPacket;
}

public sealed class GCCash : GCBase
{
    public float redMoney;
    public float sumCash;
    public bool hasRedPacket;
    public bool isIndulge;
}

public sealed class GCCashTrigger : GCBase
{
    public bool isCash;
    public float surplusCash;
    public string uuid = "";
    public string TIP = "";
}

public sealed class GCCashRecord : GCBase
{
    public string uuid = "";
    public int cashNum;
    public string createTime = "";
}

/// <summary>The balance and the newest orders, newest first; <c>total</c> counts all the player's orders.</summary>
public sealed class GCCashOrders : GCBase
{
    public float sumCash;
    public List<GCCashOrder>? orders = [];
    public int total;
}

/// <summary>One order: its id, amount in yuan, creation time (milliseconds since 1970 UTC), review status and paid mark.</summary>
public sealed class GCCashOrder
{
    public string uuid = "";
    public float cashNum;
    public long createTime;
    public string status = "";
    public bool paid;
}
