using System.Globalization;
using System.Text;

namespace PacketTiles.Protocol;

/// <summary>
/// Which texts may name a payee (the name and the payout account of a cash-out form), checked alike by the game's
/// form and by the server. A text is taken as it is, never trimmed or normalised: the server's payee binding is a
/// digest of the text as sent.
/// </summary>
public static class PayeeText
{
    /// <summary>The most characters (code points) a name or an account may have.</summary>
    public const int MaxLength = 64;

    /// <summary>Whether a text may name a payee: not blank, at most <see cref="MaxLength"/> characters, none of them hidden.</summary>
    public static bool IsAcceptable(string? text)
    {
        if (string.IsNullOrWhiteSpace(text))
        {
            return false;
        }
        int count = 0;
        for (int i = 0; i < text.Length; i += CharLength(text, i))
        {
            if (++count > MaxLength || IsHidden(text, i))
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>
    /// Whether the character at <paramref name="index"/> is one a reader cannot see or that changes how the text
    /// around it reads: controls, format characters (direction overrides, zero widths), line and paragraph
    /// separators, the blank fillers of Hangul and Braille, and a surrogate without its pair.
    /// </summary>
    public static bool IsHidden(string text, int index)
    {
        if (Rune.DecodeFromUtf16(text.AsSpan(index), out var rune, out _) != System.Buffers.OperationStatus.Done)
        {
            return true;
        }
        return rune.Value is 0x115F or 0x1160 or 0x3164 or 0xFFA0 or 0x2800
            || Rune.GetUnicodeCategory(rune) is UnicodeCategory.Control or UnicodeCategory.Format
                or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator;
    }

    /// <summary>How many UTF-16 units the character at <paramref name="index"/> takes: 2 for a whole surrogate pair, else 1.</summary>
    public static int CharLength(string text, int index) =>
        index + 1 < text.Length && char.IsSurrogatePair(text[index], text[index + 1]) ? 2 : 1;
}
