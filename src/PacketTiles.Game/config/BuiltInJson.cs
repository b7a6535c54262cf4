using System.Text.Json;
using PacketTiles.Runtime;

namespace PacketTiles.Game.Config;

/// <summary>Reads a built-in JSON resource that the application cannot run without.</summary>
static class BuiltInJson
{
    /// <exception cref="InvalidOperationException">The resource is missing, empty or not a <typeparamref name="T"/>.</exception>
    public static T Read<T>(string path)
    {
        var text = Resources.LoadText(path)
            ?? throw new InvalidOperationException($"built-in resource \"{path}\" is missing");
        try
        {
            return JsonSerializer.Deserialize<T>(text, GameJson.Options)
                ?? throw new InvalidOperationException($"built-in resource \"{path}\" is empty");
        }
        catch (JsonException e)
        {
            throw new InvalidOperationException($"built-in resource \"{path}\" is not valid: {e.Message}", e);
        }
    }
}
