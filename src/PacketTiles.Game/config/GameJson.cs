using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Unicode;

namespace PacketTiles.Game.Config;

/// <summary>
/// JSON options for every record of the game: public fields by their exact names (no naming policy,
/// case-sensitive), unknown keys ignored, absent keys keep the constructor's defaults, Chinese text written as itself.
/// </summary>
public static class GameJson
{
    public static JsonSerializerOptions Options { get; } = Create();

    static JsonSerializerOptions Create()
    {
        var options = new JsonSerializerOptions
        {
            IncludeFields = true,
            PropertyNamingPolicy = null,
            PropertyNameCaseInsensitive = false,
            NumberHandling = JsonNumberHandling.Strict,
            Encoder = JavaScriptEncoder.Create(UnicodeRanges.All),
        };
        // shared by every caller, so nobody may change it after the fact
        options.MakeReadOnly(populateMissingResolver: true);
        return options;
    }
}
