using System.Text.Json;
using PacketTiles.Server.Protocol;

namespace PacketTiles.Server.Economy;

/// <summary>
/// How the admin API reads a JSON body (whatever its Content-Type): the records' own member names, every
/// constructor parameter present (null only where the record allows it), no text holding U+0000.
/// </summary>
internal static class AdminJson
{
    public static readonly JsonSerializerOptions Options = Create();

    private static JsonSerializerOptions Create()
    {
        var options = new JsonSerializerOptions(RequestJson.Options)
        {
            RespectRequiredConstructorParameters = true,
            RespectNullableAnnotations = true,
        };
        options.MakeReadOnly(populateMissingResolver: true);
        return options;
    }
}
