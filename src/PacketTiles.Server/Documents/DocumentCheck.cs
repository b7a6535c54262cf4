/*
 * Parses a document and returns the first problem found as a sentence, or null when there is none.
 * Problem picks the checks by document name and chains them with the null-coalescing operator, so
 * a later check runs only if the earlier ones passed. That order matters: Object and Fields
 * establish the JSON kinds that Variants, Addresses and CashLimit then read without guarding
 * against exceptions. Nothing is stored or changed here.
 */
using System.Text.Json;

namespace PacketTiles.Server.Documents;

/// <summary>
/// Whether a document may be served: what the game would refuse or misread is named before it reaches players.
/// The configuration group: every field of the type the game parses, a non-empty variant list, unique labels,
/// whole ratios from 0 to 100 adding up to 100, reward addresses on <c>${base}</c>. The red-packet document:
/// addresses on <c>${base}</c> and the cash-out amount the server pays.
/// </summary>
internal static class DocumentCheck
{
    /// <summary>Whether the text parses as JSON at all: what the admin API asks of a document.</summary>
    public static bool IsJson(string text)
    {
        try
        {
            // Only the parse matters, but the document is disposed because it uses pooled memory.
            // A bare number or text in quotes counts as JSON too; empty text doesn't.
            using var _ = JsonDocument.Parse(text);
            return true;
        }
        catch (JsonException)
        {
            return false;
        }
    }

    /// <summary>The reason the text is refused, or null when it may be served.</summary>
    public static string? Problem(string name, string text, int cashOutYuan)
    {
        // Declared outside the try so that the catch covers parsing alone, while the using block
        // below still disposes it.
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(text);
        }
        catch (JsonException ex)
        {
            return $"not valid JSON: {ex.Message}";
        }
        using (document)
        {
            var root = document.RootElement;
            if (name == DocumentStore.GameConfig)
            {
                // Object comes first because listing the properties of a non-object throws.
                return Object(root, "the document") ?? Fields(root, ConfigFields.Group, "") ?? Variants(root);
            }
            if (name.StartsWith("redpacket/", StringComparison.Ordinal))
            {
                return Object(root, "the document") ?? Fields(root, ConfigFields.RedPacket, "") ?? Addresses(root, "remoteUrl", "remoteUrl")
                    ?? CashLimit(root, "getCashLimit", cashOutYuan);
            }
            // Other names, such as the pack configuration, need only parse.
            return null;
        }
    }

    private static string? Variants(JsonElement root)
    {
        if (!root.TryGetProperty("configs", out var configs) || configs.GetArrayLength() == 0)
        {
            return "configs must list at least one variant";
        }
        // Labels are compared by exact case, so A and a count as different.
        var labels = new HashSet<string>(StringComparer.Ordinal);
        int sum = 0, index = 0;
        foreach (var variant in configs.EnumerateArray())
        {
            var at = $"configs[{index++}]";
            var problem = Object(variant, at) ?? Fields(variant, ConfigFields.Variant, at + ".");
            if (problem is not null)
            {
                return problem;
            }
            // A missing label counts as _Default, so two variants without one collide.
            var label = variant.TryGetProperty("userLabel", out var l) ? l.GetString()! : "_Default";
            if (!labels.Add(label))
            {
                return $"{at}.userLabel \"{label}\" is used by another variant";
            }
            // A missing ratio counts as 100, so a lone variant without one passes, while two of
            // them add up to 200 and are refused.
            int ratio = variant.TryGetProperty("labelRatio", out var r) ? r.GetInt32() : 100;
            // The sum alone wouldn't catch -50 and 150, which also make 100.
            if (ratio is < 0 or > 100)
            {
                return $"{at}.labelRatio must be from 0 to 100 (it is {ratio})";
            }
            sum += ratio;
            if (variant.TryGetProperty("Urls", out var urls))
            {
                int group = 0;
                foreach (var entry in urls.EnumerateArray())
                {
                    var groupAt = $"{at}.Urls[{group++}]";
                    problem = Object(entry, groupAt) ?? Addresses(entry, "urls", groupAt + ".urls");
                    if (problem is not null)
                    {
                        return problem;
                    }
                }
            }
        }
        return sum == 100 ? null : $"the labelRatio values add up to {sum}, not 100";
    }

    /// <summary>Every reward address names this server through <c>${base}</c>, so a copied document never sends players elsewhere.</summary>
    private static string? Addresses(JsonElement holder, string field, string at)
    {
        if (!holder.TryGetProperty(field, out var list))
        {
            return null;
        }
        // Needed for the urls inside a Urls entry, which no field map covers.
        if (list.ValueKind != JsonValueKind.Array)
        {
            return $"{at} must be a list of addresses";
        }
        foreach (var address in list.EnumerateArray())
        {
            // The kind is tested first because GetString throws on a number and gives null for a
            // JSON null. Only the start of the address is compared.
            if (address.ValueKind != JsonValueKind.String || !address.GetString()!.StartsWith(DocumentStore.BasePlaceholder, StringComparison.Ordinal))
            {
                return $"{at} must hold addresses that start with {DocumentStore.BasePlaceholder} (found {address.GetRawText()})";
            }
        }
        return null;
    }

    /// <summary>
    /// Compares as numbers, so 30.0 equals 30. A missing field passes.
    /// </summary>
    private static string? CashLimit(JsonElement root, string field, int cashOutYuan) =>
        root.TryGetProperty(field, out var limit) && limit.GetDouble() != cashOutYuan
            ? $"{field} must be {cashOutYuan}, the cash-out amount this server pays (it is {limit.GetRawText()})"
            : null;

    private static string? Object(JsonElement element, string at) =>
        element.ValueKind == JsonValueKind.Object ? null : $"{at} must be a JSON object";

    /// <summary>
    /// Walks the document's own properties, so repeated names are each checked, and stops at the
    /// first misfit.
    /// </summary>
    private static string? Fields(JsonElement element, IReadOnlyDictionary<string, FieldKind> fields, string prefix)
    {
        foreach (var property in element.EnumerateObject())
        {
            if (fields.TryGetValue(property.Name, out var kind) && !Fits(property.Value, kind))
            {
                return $"{prefix}{property.Name} must be {Describe(kind)} (found {property.Value.GetRawText()})";
            }
        }
        return null;
    }

    /// <summary>
    /// 30.5 fails Int and Long; 3000000000 fails Int but fits Long. Number refuses 1e39, a finite
    /// double beyond the range of a float. The last arm serves List, so a new kind needs its own
    /// arm here and in Describe.
    /// </summary>
    private static bool Fits(JsonElement value, FieldKind kind) => kind switch
    {
        FieldKind.Bool => value.ValueKind is JsonValueKind.True or JsonValueKind.False,
        FieldKind.Int => value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out _),
        FieldKind.Long => value.ValueKind == JsonValueKind.Number && value.TryGetInt64(out _),
        FieldKind.Number => value.ValueKind == JsonValueKind.Number && double.IsFinite(value.GetDouble()) && Math.Abs(value.GetDouble()) <= float.MaxValue,
        FieldKind.Text => value.ValueKind == JsonValueKind.String,
        _ => value.ValueKind == JsonValueKind.Array,
    };

    private static string Describe(FieldKind kind) => kind switch
    {
        FieldKind.Bool => "true or false",
        FieldKind.Int => "a whole number",
        FieldKind.Long => "a whole number",
        FieldKind.Number => "a number",
        FieldKind.Text => "a text in quotes",
        _ => "a list",
    };
}
