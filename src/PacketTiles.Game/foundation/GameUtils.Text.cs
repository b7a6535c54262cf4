using System.Globalization;
using System.Text;

namespace PacketTiles.Game.Foundation;

public static partial class GameUtils
{
    /// <summary>Milliseconds as "hours:minutes:seconds"; hours are not wrapped at 24.</summary>
    public static string formatLeftTime(long leftTime)
    {
        var hours = leftTime / HOUR_IN_MILLIS;
        var rest = leftTime - hours * HOUR_IN_MILLIS;
        var minutes = rest / MINUTE_IN_MILLIS;
        rest -= minutes * MINUTE_IN_MILLIS;
        var seconds = rest / 1000;
        return string.Format(CultureInfo.InvariantCulture, "{0}:{1}:{2}", TwoDigits(hours), TwoDigits(minutes), TwoDigits(seconds));
    }

    static string TwoDigits(long n) => n switch
    {
        0 => "00",
        >= 1 and <= 9 => "0" + n,
        _ => n.ToString(CultureInfo.InvariantCulture),
    };

    /// <summary>The text with its first character upper-cased by the current culture's rules; empty for no text.</summary>
    public static string Capitialize(string? s) =>
        string.IsNullOrEmpty(s) ? "" : char.ToUpper(s[0], CultureInfo.CurrentCulture) + s[1..];

    /// <summary>A flat JSON object of the pairs in their order, every value as a JSON string: {"a": "1","b": "x"}.</summary>
    public static string DictionaryToJson(IEnumerable<KeyValuePair<string, string>> dict)
    {
        var json = new StringBuilder("{");
        foreach (var (key, value) in dict)
        {
            if (json.Length > 1)
                json.Append(',');
            AppendJsonString(json, key);
            json.Append(": ");
            AppendJsonString(json, value);
        }
        return json.Append('}').ToString();
    }

    // only what JSON requires is escaped, so Chinese text stays readable in the reports
    static void AppendJsonString(StringBuilder json, string? text)
    {
        json.Append('"');
        foreach (var c in text ?? "")
        {
            switch (c)
            {
                case '"': json.Append("\\\""); break;
                case '\\': json.Append("\\\\"); break;
                case '\n': json.Append("\\n"); break;
                case '\r': json.Append("\\r"); break;
                case '\t': json.Append("\\t"); break;
                case '\b': json.Append("\\b"); break;
                case '\f': json.Append("\\f"); break;
                case < ' ': json.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture)); break;
                default: json.Append(c); break;
            }
        }
        json.Append('"');
    }
}
