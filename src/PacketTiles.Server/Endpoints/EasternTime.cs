namespace PacketTiles.Server.Endpoints;

/// <summary>
/// The US Eastern time zone: the system's own where its zone data is installed, else the rule in force since
/// 2007 (UTC-5, daylight time UTC-4 from the second Sunday of March to the first Sunday of November, 02:00).
/// </summary>
internal static class EasternTime
{
    public static TimeZoneInfo Zone { get; } = Find();

    private static TimeZoneInfo Find()
    {
        try
        {
            return TimeZoneInfo.FindSystemTimeZoneById("America/New_York");
        }
        catch (Exception ex) when (ex is TimeZoneNotFoundException or InvalidTimeZoneException)
        {
            return UsRule();
        }
    }

    internal static TimeZoneInfo UsRule()
    {
        var twoAm = new DateTime(1, 1, 1, 2, 0, 0);
        var rule = TimeZoneInfo.AdjustmentRule.CreateAdjustmentRule(
            new DateTime(2007, 1, 1), DateTime.MaxValue.Date, TimeSpan.FromHours(1),
            TimeZoneInfo.TransitionTime.CreateFloatingDateRule(twoAm, 3, 2, DayOfWeek.Sunday),
            TimeZoneInfo.TransitionTime.CreateFloatingDateRule(twoAm, 11, 1, DayOfWeek.Sunday));
        return TimeZoneInfo.CreateCustomTimeZone("US Eastern", TimeSpan.FromHours(-5), "US Eastern",
            "Eastern Standard Time", "Eastern Daylight Time", [rule]);
    }
}
