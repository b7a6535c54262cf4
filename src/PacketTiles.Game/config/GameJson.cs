using System.Text.Json;
using PacketTiles.Protocol;

namespace PacketTiles.Game.Config;

/// <summary>
/// JSON options for every record of the game: public fields by their exact names (no naming policy,
/// case-sensitive), unknown keys ignored, absent keys keep the constructor's defaults, Chinese text written as itself.
/// The same rules as the reward protocol's, so they are its options.
/// </summary>
public static class GameJson
{
    public static JsonSerializerOptions Options => ProtocolJson.Options;
}
