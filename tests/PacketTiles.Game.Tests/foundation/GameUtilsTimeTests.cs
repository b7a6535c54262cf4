/*
 * Checks the time helpers of GameUtils, which count in Unix milliseconds and cut days at midnight
 * UTC. Tests that depend on the present call StartAt, which opens a TestRun with a fake clock at a
 * given moment; the others work on fixed values and need no run.
 */
using Microsoft.Extensions.Time.Testing;
using PacketTiles.Game.Foundation;

namespace PacketTiles.Game.Tests.Foundation;

public sealed class GameUtilsTimeTests : IDisposable
{
    /// <summary>
    /// Null until StartAt is called, so Dispose has to allow for a test that never started a run.
    /// </summary>
    TestRun? _run;

    public void Dispose() => _run?.Dispose();

    /// <summary>
    /// The appended Z makes the text UTC; without it Parse would assume the machine's own time
    /// zone.
    /// </summary>
    static long Millis(string utc) => DateTimeOffset.Parse(utc + "Z", System.Globalization.CultureInfo.InvariantCulture).ToUnixTimeMilliseconds();

    // a run whose wall clock stands at that moment (a fake clock cannot go back)
    FakeTimeProvider StartAt(string utc)
    {
        _run?.Dispose();
        _run = new TestRun(start: DateTimeOffset.FromUnixTimeMilliseconds(Millis(utc)));
        return _run.Clock;
    }

    [Fact]
    public void The_current_time_is_unix_milliseconds_with_the_fraction_dropped()
    {
        var fake = StartAt("2024-05-01T12:34:56.789");
        // One tick short of a full millisecond: rounding would give .790, dropping the fraction
        // gives .789.
        fake.Advance(TimeSpan.FromTicks(TimeSpan.TicksPerMillisecond - 1));

        Assert.Equal(Millis("2024-05-01T12:34:56.789"), GameUtils.CurrentTimeMillis());
    }

    [Fact]
    public void Milliseconds_convert_to_a_utc_date_time()
    {
        var time = GameUtils.ConvertTimeMillis(GameUtils.DAY_IN_MILLIS + GameUtils.HOUR_IN_MILLIS + 1);

        Assert.Equal(new DateTime(1970, 1, 2, 1, 0, 0, 1, DateTimeKind.Utc), time);
        // DateTime equality ignores Kind, so the line above would pass for a local time too.
        Assert.Equal(DateTimeKind.Utc, time.Kind);
    }

    /// <summary>
    /// The clock stands at 00:30 on 2 May. 23:59 on 1 May is only 31 minutes earlier but another
    /// UTC day, though eight hours ahead of UTC both fall on 2 May. Null stands for the time 0.
    /// </summary>
    [Theory]
    [InlineData(null, false)]
    [InlineData("2024-05-01T23:59:00", false)]
    [InlineData("2024-05-02T00:00:00", true)]
    [InlineData("2024-05-02T23:59:59.999", true)]
    [InlineData("2024-05-03T00:00:00", false)]
    public void Same_day_follows_the_utc_calendar_and_never_matches_0(string? time, bool expected)
    {
        StartAt("2024-05-02T00:30:00");

        Assert.Equal(expected, GameUtils.isSameDay(time is null ? 0 : Millis(time)));
    }

    /// <summary>
    /// The last case is -1 ms and must go down to -86,400,000; division that truncates towards zero
    /// would give 0, the wrong day.
    /// </summary>
    [Theory]
    [InlineData("1970-01-02T10:00:00", "1970-01-02T00:00:00")]
    [InlineData("2024-05-01T23:59:59.999", "2024-05-01T00:00:00")]
    [InlineData("2024-05-02T00:00:00", "2024-05-02T00:00:00")]
    [InlineData("1969-12-31T23:59:59.999", "1969-12-31T00:00:00")]
    public void Day_start_is_midnight_utc_of_the_day_that_holds_the_time(string time, string expected)
    {
        Assert.Equal(Millis(expected), GameUtils.getTodayZeroTime(Millis(time)));
    }

    [Fact]
    public void Day_start_of_0_is_that_of_today()
    {
        StartAt("2024-05-01T23:30:00");

        Assert.Equal(Millis("2024-05-01T00:00:00"), GameUtils.getTodayZeroTime(0));
        // Only 0 stands for now; a small time such as 10:00 on 2 January 1970 is still taken
        // literally.
        Assert.Equal(GameUtils.DAY_IN_MILLIS, GameUtils.getTodayZeroTime(Millis("1970-01-02T10:00:00")));
    }

    [Fact]
    public void RecordTime_runs_the_action_and_logs_the_milliseconds_it_took()
    {
        var fake = StartAt("2024-05-01T08:00:00");

        // The action itself moves the fake clock by 25 ms, so the logged duration is exact and
        // does not depend on the machine's speed.
        var lines = LogLines.Of(() => GameUtils.RecordTime(() => fake.Advance(TimeSpan.FromMilliseconds(25)), "load"));

        Assert.Equal(["Execute load: 25ms"], lines);
    }
}
