using System.Text.Json;
using PacketTiles.Protocol;

namespace PacketTiles.Server.Protocol;

/// <summary>The protocol's JSON with the server's own rule for what it reads: no text holds U+0000.</summary>
internal static class RequestJson
{
    public static readonly JsonSerializerOptions Options = Create();

    private static JsonSerializerOptions Create()
    {
        var options = new JsonSerializerOptions(ProtocolJson.Options) { Converters = { new TextWithoutNul() } };
        options.MakeReadOnly(populateMissingResolver: true);
        return options;
    }
}
