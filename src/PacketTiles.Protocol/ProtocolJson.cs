using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Unicode;

namespace PacketTiles.Protocol;

/// <summary>
/// JSON as both ends write and read it: one object of the record's public fields in their declared order,
/// named exactly as the fields (no naming policy, case-sensitive), no white space, strict number types,
/// Chinese text written as itself; unknown members are ignored and absent ones keep the record's defaults.
/// </summary>
public static class ProtocolJson
{
    public static JsonSerializerOptions Options { get; } = Create();

    /// <summary>The UTF-8 JSON text of a record, written as its own type (not as the declared one).</summary>
    public static byte[] Write(object record) => JsonSerializer.SerializeToUtf8Bytes(record, record.GetType(), Options);

    /// <summary>
    /// Reads a record; null when the text is not a JSON object of that record. <paramref name="options"/>
    /// may add rules of one end's own to <see cref="Options"/>.
    /// </summary>
    public static T? TryRead<T>(ReadOnlySpan<byte> json, JsonSerializerOptions? options = null) where T : class
    {
        try
        {
            return JsonSerializer.Deserialize<T>(json, options ?? Options);
        }
        catch (JsonException)
        {
            return null;
        }
        catch (InvalidOperationException)
        {
            return null;
        }
    }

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
