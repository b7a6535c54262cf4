namespace PacketTiles.Runtime;

/// <summary>
/// Character facts for layout and editing. A character as the player sees it is one code point here:
/// a surrogate pair counts once and is never split.
/// </summary>
static class TextChars
{
    public static int Next(string s, int i) =>
        i + 1 < s.Length && char.IsHighSurrogate(s[i]) && char.IsLowSurrogate(s[i + 1]) ? i + 2 : i + 1;

    public static int Previous(string s, int i) =>
        i >= 2 && char.IsLowSurrogate(s[i - 1]) && char.IsHighSurrogate(s[i - 2]) ? i - 2 : i - 1;

    public static int CodePointAt(string s, int i) =>
        Next(s, i) == i + 2 ? char.ConvertToUtf32(s[i], s[i + 1]) : s[i];

    public static int Count(ReadOnlySpan<char> s)
    {
        var count = 0;
        for (var i = 0; i < s.Length; i++)
            if (!char.IsLowSurrogate(s[i]) || i == 0 || !char.IsHighSurrogate(s[i - 1])) count++;
        return count;
    }

    public static bool IsSpace(int c) => c is ' ' or '\t' or '\u3000';

    /// <summary>Scripts written without spaces (Chinese, Japanese, Korean), which wrap between any two characters.</summary>
    public static bool IsCjk(int c) =>
        c is >= 0x2E80 and <= 0x9FFF or >= 0xAC00 and <= 0xD7AF or >= 0xF900 and <= 0xFAFF
            or >= 0xFF00 and <= 0xFFEF or >= 0x20000 and <= 0x3FFFF;

    /// <summary>Closing punctuation that must not begin a line, so it stays with the character before it.</summary>
    public static bool NoBreakBefore(int c) => c switch
    {
        '，' or '。' or '、' or '！' or '？' or '；' or '：' or '）' or '」' or '』' or '》' or '〉' or '】' or '…' => true,
        ',' or '.' or '!' or '?' or ';' or ':' or ')' or '%' => true,
        _ => false,
    };
}
