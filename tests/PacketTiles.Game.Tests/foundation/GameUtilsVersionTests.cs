/*
 * Checks that GameUtils.compareVersion orders dotted versions numerically and throws on malformed
 * parts.
 */
using PacketTiles.Game.Foundation;

namespace PacketTiles.Game.Tests.Foundation;

public class GameUtilsVersionTests
{
    /// <summary>
    /// As text "1.0.10" would sort before "1.0.9"; as numbers 10 beats 9. Missing parts count as 0,
    /// so "2" equals "2.0.0".
    /// </summary>
    [Theory]
    [InlineData("1.0.10", "1.0.9", 1)]
    [InlineData("2", "2.0.0", 0)]
    [InlineData("1.2", "1.3", -1)]
    [InlineData("1.10", "1.9", 1)]
    [InlineData("1.2.0.1", "1.2", 1)]
    [InlineData("0.9.9", "1", -1)]
    [InlineData("3.0.0", "3.0.0", 0)]
    public void Versions_compare_part_by_part_as_numbers(string one, string two, int expected)
    {
        Assert.Equal(expected, GameUtils.compareVersion(one, two));
        Assert.Equal(-expected, GameUtils.compareVersion(two, one));
    }

    /// <summary>
    /// An empty part is no number either, and a bad part in the second version fails too.
    /// </summary>
    [Theory]
    [InlineData("1.a", "1.0")]
    [InlineData("1..2", "1.0.2")]
    [InlineData("", "1")]
    [InlineData("1.0", "1.0-beta")]
    public void A_part_that_is_not_a_number_fails(string one, string two)
    {
        Assert.Throws<FormatException>(() => GameUtils.compareVersion(one, two));
    }
}
