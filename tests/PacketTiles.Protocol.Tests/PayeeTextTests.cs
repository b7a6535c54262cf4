/*
 * Checks PayeeText.IsAcceptable against a table of labelled texts, each with the answer it must
 * give. The label doubles as the failure message, which matters because several refused texts look
 * blank or ordinary when printed.
 */
namespace PacketTiles.Protocol.Tests;

public sealed class PayeeTextTests
{
    /// <summary>
    /// The limit is 64 characters, and a surrogate pair counts as one: 64 copies of U+20000 have a
    /// string Length of 128 and still pass, while 65 letters fail. Outer spaces are accepted when
    /// something visible stands between them, but spaces alone are not. A tab, a newline or an
    /// invisible format character is refused even beside visible characters.
    /// </summary>
    public static TheoryData<string, string?, bool> Texts() => new()
    {
        { "Chinese name", "张三", true },
        { "Latin name with a space", "Li Lei", true },
        { "e-mail", "zhangsan@example.com", true },
        { "phone as account", "13812345678", true },
        { "outer spaces are kept, not refused", " 张三 ", true },
        { "64 characters", new string('a', 64), true },
        { "64 characters beyond the BMP count once each", string.Concat(Enumerable.Repeat("\U00020000", 64)), true },
        { "65 characters", new string('a', 65), false },
        { "65 Chinese characters", new string('张', 65), false },
        { "null", null, false },
        { "empty", "", false },
        { "spaces only", "   ", false },
        { "ideographic space only", "\u3000", false },
        { "right-to-left override", "\u202Emoc.elpmaxe@bob", false },
        { "zero-width space only", "\u200B\u200B", false },
        { "zero-width joiner inside", "张\u200D三", false },
        { "byte order mark", "\uFEFFbob@example.com", false },
        { "Hangul filler only", "\u3164", false },
        { "Hangul choseong filler", "a\u115F", false },
        { "Hangul jungseong filler", "a\u1160", false },
        { "halfwidth Hangul filler", "\uFFA0", false },
        { "Braille blank", "\u2800", false },
        { "tab", "张\t三", false },
        { "newline", "张三\n", false },
        { "line separator", "张\u2028三", false },
        { "paragraph separator", "张\u2029三", false },
        { "format character beyond the BMP", "bob\U000E0041", false },
        { "lone surrogate", "张\uD800", false },
    };

    // cases are not enumerated at discovery: a lone surrogate does not survive the runner's serialisation
    [Theory]
    [MemberData(nameof(Texts), DisableDiscoveryEnumeration = true)]
    public void A_payee_text_is_refused_when_blank_too_long_or_holding_a_character_no_one_sees(string why, string? text, bool acceptable) =>
        Assert.True(acceptable == PayeeText.IsAcceptable(text), why);
}
