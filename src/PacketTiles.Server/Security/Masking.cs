using System.Globalization;

namespace PacketTiles.Server.Security;

/// <summary>How personal data is shown in the admin API: enough to recognise, not enough to use.</summary>
internal static class Masking
{
    /// <summary>"张三丰" → "张**"; "Li Lei" → "L*****".</summary>
    public static string Name(string name) => name.Length == 0 ? "*" : Keep(name, head: 1, tail: 0, shortest: 2);

    /// <summary>"13812345678" → "138****5678".</summary>
    public static string Phone(string phone) => Keep(phone, head: 3, tail: 4, shortest: 7);

    /// <summary>"someone@example.com" → "so*****************m"-like: first two and last one kept.</summary>
    public static string Account(string account) => Keep(account, head: 2, tail: 1, shortest: 4);

    // counts whole characters as a reader sees them, so a character outside the BMP is never cut into a lone surrogate
    static string Keep(string text, int head, int tail, int shortest)
    {
        var starts = StringInfo.ParseCombiningCharacters(text);
        var count = starts.Length;
        if (count < shortest) return new string('*', count);
        var tailStart = tail == 0 ? text.Length : starts[count - tail];
        return string.Concat(text.AsSpan(0, starts[head]), new string('*', count - head - tail), text.AsSpan(tailStart));
    }
}
