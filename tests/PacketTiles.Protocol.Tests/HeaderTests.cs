/*
 * Checks the limits of RewardHeaders.IsAcceptable: exactly MaxLength characters pass and one more
 * fails, as does an empty value or one with a tab, DEL or NUL inside, while non-ASCII text passes.
 */
namespace PacketTiles.Protocol.Tests;

public sealed class HeaderTests
{
    public static TheoryData<string, bool> Values() => new()
    {
        { "0f8fad5b-d9cb-469f-a165-70867728950e-1767225600000", true },
        { "设备-1", true },
        { new string('a', RewardHeaders.MaxLength), true },
        { new string('a', RewardHeaders.MaxLength + 1), false },
        { "", false },
        { "tab\there", false },
        { "del\u007fhere", false },
        { "nul\0here", false },
    };

    [Theory]
    [MemberData(nameof(Values))]
    public void A_header_value_is_taken_only_when_present_short_and_free_of_control_characters(string value, bool acceptable) =>
        Assert.Equal(acceptable, RewardHeaders.IsAcceptable(value));
}
