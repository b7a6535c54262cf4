using System.Text.RegularExpressions;

namespace PacketTiles.Runtime;

/// <summary>
/// Takes the text-style tags (&lt;color=…&gt;, &lt;size=…&gt;, &lt;b&gt;, &lt;i&gt; and their closing tags) out of a
/// line for the terminal and the file, which show no style: by name whatever the value, so a colour the screens
/// would not draw (red) goes as well.
/// </summary>
static partial class LogMarkup
{
    public static string Strip(string text) => text.Contains('<') ? Tag().Replace(text, "") : text;

    [GeneratedRegex("</?(?:color|size|b|i)(?:=[^<>]*)?>", RegexOptions.CultureInvariant)]
    private static partial Regex Tag();
}
