using System.Globalization;
using PacketTiles.Protocol;

namespace PacketTiles.Server.OperatorConsole.Pages;

/// <summary>
/// A stored text as the console shows it: the characters a payee text may not hold (direction overrides, zero
/// widths, controls, blank fillers) appear as escapes such as \u202E, so a text cannot pose as another or as blank.
/// Texts stored before that rule can still hold them.
/// </summary>
internal static class ShownText
{
    /// <summary>The text in runs: visible characters as they are, each hidden character as its escape.</summary>
    public static IEnumerable<(string Part, bool Escaped)> Parts(string text)
    {
        int start = 0;
        for (int i = 0; i < text.Length; i += PayeeText.CharLength(text, i))
        {
            if (!PayeeText.IsHidden(text, i))
            {
                continue;
            }
            if (i > start)
            {
                yield return (text[start..i], false);
            }
            yield return (Escape(text, i), true);
            start = i + PayeeText.CharLength(text, i);
        }
        if (start < text.Length)
        {
            yield return (text[start..], false);
        }
    }

    private static string Escape(string text, int index) =>
        PayeeText.CharLength(text, index) == 2
            ? "\\U" + char.ConvertToUtf32(text[index], text[index + 1]).ToString("X8", CultureInfo.InvariantCulture)
            : "\\u" + ((int)text[index]).ToString("X4", CultureInfo.InvariantCulture);
}
