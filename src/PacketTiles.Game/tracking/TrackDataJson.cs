using System.Globalization;
using System.Text;

namespace PacketTiles.Game.Tracking;

/// <summary>
/// The exact JSON of <see cref="MivoDataTracker.TrackData"/>: keys in field order, maps in insertion order, no
/// white space, every value a string (null as null); only 0x20–0x7E are written as they are, the usual
/// controls as \b \t \n \f \r, everything else as \u and four upper-case hex digits. The report server
/// stores the text as sent, so it must not depend on a serializer's escaping choices.
/// </summary>
internal static class TrackDataJson
{
    public static string Write(MivoDataTracker.TrackData data)
    {
        var json = new StringBuilder(256);
        json.Append('{');
        Key(json, "eventName").Append(':');
        Text(json, data.eventName);
        json.Append(',');
        Key(json, "userInfo").Append(':');
        Map(json, data.userInfo);
        json.Append(',');
        Key(json, "parameters").Append(':');
        Map(json, data.parameters);
        return json.Append('}').ToString();
    }

    static StringBuilder Key(StringBuilder json, string key)
    {
        Text(json, key);
        return json;
    }

    static void Map(StringBuilder json, IEnumerable<KeyValuePair<string, string>>? map)
    {
        if (map == null)
        {
            json.Append("null");
            return;
        }
        json.Append('{');
        var first = true;
        foreach (var (key, value) in map)
        {
            if (!first) json.Append(',');
            first = false;
            Text(json, key);
            json.Append(':');
            Text(json, value);
        }
        json.Append('}');
    }

    static void Text(StringBuilder json, string? text)
    {
        if (text == null)
        {
            json.Append("null");
            return;
        }
        json.Append('"');
        foreach (var c in text)
        {
            switch (c)
            {
                case '"': json.Append("\\\""); break;
                case '\\': json.Append("\\\\"); break;
                case '\b': json.Append("\\b"); break;
                case '\t': json.Append("\\t"); break;
                case '\n': json.Append("\\n"); break;
                case '\f': json.Append("\\f"); break;
                case '\r': json.Append("\\r"); break;
                case >= ' ' and <= '~': json.Append(c); break;
                // UTF-16 units, so a character beyond the BMP becomes its two surrogate escapes
                default: json.Append("\\u").Append(((int)c).ToString("X4", CultureInfo.InvariantCulture)); break;
            }
        }
        json.Append('"');
    }
}
