/*
 * Feeds text with invisible or malformed characters to ShownText.Parts and joins the pieces,
 * putting escaped ones in brackets so that the comparison shows where each escape begins and ends.
 */
using PacketTiles.Server.OperatorConsole.Pages;

namespace PacketTiles.Console.Tests;

public sealed class ShownTextTests
{
    /// <summary>
    /// A surrogate pair counts as one character: U+20000 stays as it is and U+E0041 becomes one
    /// eight-digit escape, while a surrogate without its partner gets a four-digit one.
    /// </summary>
    public static TheoryData<string, string> Texts() => new()
    {
        { "张三 zhang@example.com", "张三 zhang@example.com" },
        { "\u202Emoc.elpmaxe@bob", "[\\u202E]moc.elpmaxe@bob" },
        { "a\u200B\u200Bb\u3164", "a[\\u200B][\\u200B]b[\\u3164]" },
        { "\U00020000\U000E0041", "\U00020000[\\U000E0041]" },
        { "x\uD800", "x[\\uD800]" },
    };

    // cases are not enumerated at discovery: a lone surrogate does not survive the runner's serialisation
    [Theory]
    [MemberData(nameof(Texts), DisableDiscoveryEnumeration = true)]
    public void Hidden_characters_become_escapes_and_whole_characters_stay_whole(string text, string shown) =>
        Assert.Equal(shown, string.Concat(ShownText.Parts(text).Select(p => p.Escaped ? $"[{p.Part}]" : p.Part)));
}
