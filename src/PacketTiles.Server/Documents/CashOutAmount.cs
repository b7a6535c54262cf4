using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Unicode;

namespace PacketTiles.Server.Documents;

/// <summary>
/// The cash-out amount a served document offers, set to the server's own: the game offers a cash-out at the
/// amount its document names, and the server pays only its setting.
/// </summary>
internal static class CashOutAmount
{
    private const string Field = "getCashLimit";

    private static readonly JsonSerializerOptions Indented = new() { WriteIndented = true, Encoder = JavaScriptEncoder.Create(UnicodeRanges.All) };

    /// <summary>
    /// The text with <c>getCashLimit</c> at <paramref name="yuan"/> in every variant of the configuration group or in the
    /// red-packet document (added where it is missing), its other fields kept; null when nothing needs to change or the
    /// text holds no document of that kind.
    /// </summary>
    public static string? Follow(string name, string text, int yuan)
    {
        JsonObject? document;
        try
        {
            document = JsonNode.Parse(text) as JsonObject;
        }
        catch (Exception e) when (e is JsonException or ArgumentException)
        {
            return null;
        }
        var holders = name == DocumentStore.GameConfig ? (document?["configs"] as JsonArray)?.OfType<JsonObject>() ?? []
            : document is null ? [] : [document];
        var changed = false;
        foreach (var holder in holders)
        {
            if (holder[Field] is JsonValue served && served.TryGetValue<double>(out var amount) && amount == yuan)
            {
                continue;
            }
            holder[Field] = yuan;
            changed = true;
        }
        return changed ? document!.ToJsonString(Indented) : null;
    }
}
