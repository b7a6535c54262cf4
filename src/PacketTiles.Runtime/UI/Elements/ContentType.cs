namespace PacketTiles.Runtime;

/// <summary>
/// What an input field accepts. The red-packet form uses Standard for the name and the payout account
/// (Chinese names, e-mail addresses) and Digits with a limit of 11 for the phone number.
/// </summary>
public enum ContentType
{
    Standard,

    /// <summary>Digits, with a minus sign only at the start.</summary>
    IntegerNumber,

    /// <summary>Digits and one decimal point, with a minus sign only at the start.</summary>
    DecimalNumber,

    /// <summary>Latin letters and digits.</summary>
    Alphanumeric,

    /// <summary>Digits only, no sign (a phone number, a code).</summary>
    Digits,

    /// <summary>Anything, shown as '*' and never copied out.</summary>
    Password,
}

/// <summary>Decides which typed or pasted characters an input field takes.</summary>
static class ContentFilter
{
    /// <summary>
    /// The character to insert for <paramref name="c"/> at <paramref name="index"/> of <paramref name="text"/>,
    /// or -1 to drop it. Full-width digits and letters (a Chinese keyboard's) become their ASCII forms where
    /// only those are accepted.
    /// </summary>
    public static int Accept(int c, ContentType type, string text, int index)
    {
        // control characters and newlines never enter a single-line field; a lone surrogate is no character
        if (c < 0x20 || c is 0x7F or '\u2028' or '\u2029' or >= 0xD800 and <= 0xDFFF) return -1;
        if (type is ContentType.Standard or ContentType.Password) return c;
        if (c is >= 0xFF01 and <= 0xFF5E) c -= 0xFEE0;
        var digit = c is >= '0' and <= '9';
        var signAtStart = text.Length > 0 && text[0] == '-';
        return type switch
        {
            ContentType.Alphanumeric => digit || c is >= 'a' and <= 'z' or >= 'A' and <= 'Z' ? c : -1,
            ContentType.Digits => digit ? c : -1,
            // nothing may go before a leading minus sign
            _ when index == 0 && signAtStart => -1,
            _ when digit => c,
            _ when c == '-' => index == 0 ? c : -1,
            ContentType.DecimalNumber when c == '.' => text.Contains('.') ? -1 : c,
            _ => -1,
        };
    }
}
