/*
 * Checks that OrderTime.Text turns Unix milliseconds into a local time, cut to the minute and
 * followed by the zone's label. The theory rows use a zone with one fixed offset, while the fact
 * builds a zone with a summer-time rule, so there the label has to follow the moment and not the
 * base offset. A moment whose local time falls outside the years 1 to 9999 gives empty text
 * instead of an exception.
 */
using PacketTiles.Game.RedPacket;

namespace PacketTiles.Game.Tests.RedPacket;

public sealed class OrderTimeTests
{
    // 2024-05-01 12:51:30.123 UTC
    const long May1 = 1_714_567_890_123;

    [Theory]
    [InlineData(May1, "cn", 0, "2024/5/1 12:51 (UTC)")]
    [InlineData(May1, "en", 0, "May 1, 2024 12:51 PM (UTC)")]
    [InlineData(May1, "cn", 8 * 60, "2024/5/1 20:51 (UTC+8)")]
    [InlineData(May1, "en", 8 * 60, "May 1, 2024 8:51 PM (UTC+8)")]
    [InlineData(May1, "cn", 5 * 60 + 30, "2024/5/1 18:21 (UTC+5:30)")]
    [InlineData(May1, "en", -(9 * 60 + 30), "May 1, 2024 3:21 AM (UTC-9:30)")]
    // the zone moves the day too
    [InlineData(May1, "cn", -13 * 60, "2024/4/30 23:51 (UTC-13)")]
    [InlineData(0, "cn", 14 * 60, "1970/1/1 14:00 (UTC+14)")]
    [InlineData(-62_135_596_800_000, "cn", -12 * 60, "")]
    [InlineData(253_402_300_799_999, "cn", 14 * 60, "")]
    public void An_order_time_is_written_in_the_language_and_zone_and_names_the_zone(long millis, string language, int offsetMinutes, string expected)
    {
        var offset = TimeSpan.FromMinutes(offsetMinutes);
        var zone = TimeZoneInfo.CreateCustomTimeZone("test", offset, "test", "test");

        Assert.Equal(expected, OrderTime.Text(millis, language, zone));
    }

    [Fact]
    public void A_zone_with_summer_time_is_labelled_with_the_offset_in_force_at_that_moment()
    {
        var twoAm = new DateTime(1, 1, 1, 2, 0, 0);
        // The rule adds one hour from the second Sunday of March to the first Sunday of November,
        // at 2:00. CreateAdjustmentRule rejects dates with a time of day, hence MaxValue.Date.
        var rule = TimeZoneInfo.AdjustmentRule.CreateAdjustmentRule(new DateTime(2007, 1, 1), DateTime.MaxValue.Date, TimeSpan.FromHours(1),
            TimeZoneInfo.TransitionTime.CreateFloatingDateRule(twoAm, 3, 2, DayOfWeek.Sunday),
            TimeZoneInfo.TransitionTime.CreateFloatingDateRule(twoAm, 11, 1, DayOfWeek.Sunday));
        var eastern = TimeZoneInfo.CreateCustomTimeZone("eastern", TimeSpan.FromHours(-5), "eastern", "standard", "daylight", [rule]);

        Assert.Equal("May 1, 2024 8:51 AM (UTC-4)", OrderTime.Text(May1, "en", eastern));
        // 121 days back (31 + 29 + 31 + 30 in a leap year) is 1 January, when summer time is not
        // in force: 12:51 UTC less 5 hours is 7:51.
        Assert.Equal("Jan 1, 2024 7:51 AM (UTC-5)", OrderTime.Text(May1 - 121L * 86_400_000, "en", eastern));
    }
}
