namespace PacketTiles.Game.RedPacket.Net;

/// <summary>One received reply: the route of the request it answers and the reply's body, unchanged.</summary>
public sealed class Message
{
    public Message(string type, byte[] payload)
    {
        Type = type;
        Payload = payload;
    }

    /// <summary>The route of the request whose reply this is, for example "cash/record/v2".</summary>
    public string Type { get; }

    /// <summary>The whole body of the HTTP reply.</summary>
    public byte[] Payload { get; }
}
