using System.Diagnostics.CodeAnalysis;
using System.Text.Json;

namespace PacketTiles.Protocol.Config;

/// <summary>
/// Reads a configuration document into its record, the same on both ends, so a document the server accepts is
/// one the game can use: the rules of <see cref="ProtocolJson"/> (exact names, unknown keys ignored, absent keys
/// keep the record's defaults, no text for a number), and besides no null where the record holds a value, no
/// null entry in a list and no number too large for its field.
/// </summary>
public static class ConfigReader
{
    static readonly JsonSerializerOptions Options = Create();

    /// <summary>Reads <paramref name="text"/> as a <typeparamref name="T"/>; false, with the reason and where, for anything else.</summary>
    public static bool TryRead<T>(string? text, [NotNullWhen(true)] out T? record, out string error) where T : class
    {
        record = null;
        T? read;
        try
        {
            read = JsonSerializer.Deserialize<T>(text ?? "", Options);
        }
        catch (JsonException e)
        {
            error = ReadProblem.Describe(typeof(T), text ?? "", e);
            return false;
        }
        error = read is null ? "the document must be a JSON object (it is null)" : ReadProblem.Unusable(read, "") ?? "";
        if (read is null || error.Length > 0)
            return false;
        record = read;
        return true;
    }

    static JsonSerializerOptions Create()
    {
        // a null where a text or a list belongs would stop the game far from the document that caused it
        var options = new JsonSerializerOptions(ProtocolJson.Options) { RespectNullableAnnotations = true };
        options.MakeReadOnly(populateMissingResolver: true);
        return options;
    }
}
