using System.Globalization;

namespace PacketTiles.Game.Foundation;

/// <summary>
/// A text that came over the network, cut for the log or the screen: whatever a server sends, a log line or a
/// tip stays short, and the cut says how long the whole was.
/// </summary>
public static class NetworkText
{
    /// <summary>The most characters of a network text in a log line.</summary>
    public const int LogLength = 8 * 1024;

    /// <summary>The most characters of a network text on screen.</summary>
    public const int ScreenLength = 60;

    /// <summary><paramref name="text"/> when it has at most <paramref name="max"/> characters; else its start and its whole length.</summary>
    public static string Bounded(string? text, int max = LogLength)
    {
        text ??= "";
        if (text.Length <= max) return text;
        // a cut between the two halves of a surrogate pair would leave half a character
        var cut = char.IsHighSurrogate(text[max - 1]) ? max - 1 : max;
        return string.Format(CultureInfo.InvariantCulture, "{0}… ({1} characters)", text[..cut], text.Length);
    }
}
