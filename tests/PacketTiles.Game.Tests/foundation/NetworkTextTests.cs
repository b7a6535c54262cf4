/*
 * Pins NetworkText.Bounded: null becomes empty, a text within the bound stays whole, and a longer
 * one is cut.
 */
using PacketTiles.Game.Foundation;

namespace PacketTiles.Game.Tests.Foundation;

public sealed class NetworkTextTests
{
    /// <summary>
    /// Lengths count UTF-16 units, so the emoji takes two and "ab😀cd" has 6.
    /// </summary>
    [Theory]
    [InlineData(null, 5, "")]
    [InlineData("12345", 5, "12345")]
    [InlineData("123456", 5, "12345… (6 characters)")]
    [InlineData("提现失败请稍后", 3, "提现失… (7 characters)")]
    // the cut never leaves half of a character that takes two
    [InlineData("ab😀cd", 3, "ab… (6 characters)")]
    [InlineData("ab😀cd", 4, "ab😀… (6 characters)")]
    public void A_text_longer_than_the_bound_keeps_its_start_and_says_its_whole_length(string? text, int max, string expected) =>
        Assert.Equal(expected, NetworkText.Bounded(text, max));
}
