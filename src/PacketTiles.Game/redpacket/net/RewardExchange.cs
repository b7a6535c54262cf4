using PacketTiles.Game.Foundation;

namespace PacketTiles.Game.RedPacket.Net;

/// <summary>
/// One request in flight: its route and its client. The reply comes back on the HTTP thread and is handed to
/// the main loop, where a body becomes one message tagged with the route.
/// </summary>
internal sealed class RewardExchange(string type)
{
    public readonly string type = type;
    public HTTPRequest client = null!;

    /// <summary>On the thread where the response completes: only hands it over.</summary>
    public void OnReply(HTTPResponse response) => client.Handoff.Post(() => Deliver(response));

    // a failure has already queued the error handlers, so it finds no body here
    void Deliver(HTTPResponse response)
    {
        var buffer = client.Handoff.State.messsageBuffer;
        buffer?.DecodeMsg(response.responseBytes, type, response.responseBytes.Length, buffer.messageQueue);
    }
}
