using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;
using PacketTiles.Runtime;

namespace PacketTiles.Game.Config;

/// <summary>Reads a built-in JSON resource that the application cannot run without.</summary>
static partial class BuiltInJson
{
    /// <exception cref="InvalidOperationException">The resource is missing, empty or not a <typeparamref name="T"/>.</exception>
    public static T Read<T>(string path, JsonTypeInfo<T> record)
    {
        var text = Resources.LoadText(path)
            ?? throw new InvalidOperationException($"built-in resource \"{path}\" is missing");
        try
        {
            return JsonSerializer.Deserialize(text, record)
                ?? throw new InvalidOperationException($"built-in resource \"{path}\" is empty");
        }
        catch (JsonException e)
        {
            throw new InvalidOperationException($"built-in resource \"{path}\" is not valid: {e.Message}", e);
        }
    }

    // generated at build time with the game's JSON rules (fields by their exact names, strict numbers): these are
    // read before the first frame, and the reflection reader's first making costs 50–90 ms of the start
    [JsonSourceGenerationOptions(IncludeFields = true, GenerationMode = JsonSourceGenerationMode.Metadata)]
    [JsonSerializable(typeof(AppConfig))]
    [JsonSerializable(typeof(LocalizationData))]
    [JsonSerializable(typeof(LangNames))]
    internal sealed partial class Records : JsonSerializerContext;
}
