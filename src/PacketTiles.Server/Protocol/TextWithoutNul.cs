using System.Text.Json;
using System.Text.Json.Serialization;

namespace PacketTiles.Server.Protocol;

/// <summary>
/// Request texts may not hold U+0000: PostgreSQL cannot store it in a text column, so such a request
/// would otherwise fail as a storage fault instead of being refused as bad input.
/// </summary>
internal sealed class TextWithoutNul : JsonConverter<string>
{
    public override string Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        var text = reader.GetString()!;
        return text.Contains('\0', StringComparison.Ordinal) ? throw new JsonException("a text holds U+0000") : text;
    }

    public override void Write(Utf8JsonWriter writer, string value, JsonSerializerOptions options) => writer.WriteStringValue(value);
}
