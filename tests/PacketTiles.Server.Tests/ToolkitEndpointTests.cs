/*
 * Checks the world clock and pack configuration endpoints over HTTP, and the Eastern time rule
 * directly. The HTTP tests share one server, data directory and adjustable clock through the class
 * fixture; only the world clock test moves that clock, so its first reading is taken at the
 * fixture's start time. The rule is checked at chosen instants and then hour by hour against the
 * system's zone data.
 */
using System.Net;
using System.Text.Json;
using PacketTiles.Server.Endpoints;
using PacketTiles.Server.Tests.Infrastructure;

namespace PacketTiles.Server.Tests;

/// <summary>The toolkit's world clock (US Eastern time from the server's clock) and its pack configuration document.</summary>
public sealed class ToolkitEndpointTests(ServerFixture<SqliteDatabase> fixture) : IClassFixture<ServerFixture<SqliteDatabase>>
{
    private Task<JsonElement> GetJsonAsync(string path) => fixture.Http.GetJsonAsync(path);

    [Fact]
    public async Task The_world_clock_tells_eastern_time_in_the_games_format_on_both_sides_of_the_change_to_daylight_time()
    {
        // the fixture's clock starts at 2026-03-01 02:00 UTC; daylight time begins on 8 March at 07:00 UTC
        var winter = await GetJsonAsync("/worldclock");
        // 02:00 UTC less five hours is 21:00 on the day before, so the weekday and ordinal date
        // must follow the Eastern day: 31 + 28 makes day 59.
        Assert.Equal("2026-02-28T21:00-05:00", winter.GetProperty("currentDateTime").GetString());
        Assert.Equal("-05:00:00", winter.GetProperty("utcOffset").GetString());
        Assert.Equal("Saturday", winter.GetProperty("dayOfTheWeek").GetString());
        Assert.Equal("Eastern Standard Time", winter.GetProperty("timeZoneName").GetString());
        Assert.Equal("2026-59", winter.GetProperty("ordinalDate").GetString());
        // File time counts from a UTC epoch, so it must not shift with the zone.
        Assert.Equal(fixture.Clock.GetUtcNow().ToFileTime(), winter.GetProperty("currentFileTime").GetInt64());
        Assert.Equal("", winter.GetProperty("serviceResponse").GetString());

        // Advance takes a span, so the target is turned into a difference from now. It lies 59
        // seconds past the change: the local hour jumps from 02 to 03, and the format drops the
        // seconds.
        fixture.Clock.Advance(new DateTimeOffset(2026, 3, 8, 7, 0, 59, TimeSpan.Zero) - fixture.Clock.GetUtcNow());
        var spring = await GetJsonAsync("/worldclock");
        Assert.Equal("2026-03-08T03:00-04:00", spring.GetProperty("currentDateTime").GetString());
        Assert.Equal("Eastern Daylight Time", spring.GetProperty("timeZoneName").GetString());
        // EnumerateObject keeps document order, so this fixes the order of the fields as well as
        // their names.
        Assert.Equal(new[] { "currentDateTime", "utcOffset", "dayOfTheWeek", "timeZoneName", "currentFileTime", "ordinalDate", "serviceResponse" },
            spring.EnumerateObject().Select(p => p.Name).ToArray());
    }

    [Fact]
    public async Task The_pack_configuration_is_an_editable_document_listing_this_game()
    {
        var path = Path.Combine(fixture.Database.DataDir, "toolkit", "packconfig.json");
        Assert.True(File.Exists(path));
        var document = await GetJsonAsync("/toolkit/packconfig.json");
        var entry = document.EnumerateArray().Single();
        Assert.Equal("com.packettiles.game", entry.GetProperty("idOrNameApp").GetString());
        Assert.Equal(new[] { "idOrNameApp", "urlAssetBundle", "urlConfigAds", "urlConfigSms", "urlConfigWebView" },
            entry.EnumerateObject().Select(p => p.Name).ToArray());

        // The file is edited on disk while the server runs, and the next request must show the new
        // text.
        await File.WriteAllTextAsync(path, """[{"idOrNameApp":"com.packettiles.game","urlConfigAds":"${base}/config/gameconfig"}]""");
        // Two writes close together can get the same timestamp; moving this one five seconds ahead
        // makes the edit plainly newer.
        File.SetLastWriteTimeUtc(path, DateTime.UtcNow.AddSeconds(5));
        var edited = await GetJsonAsync("/toolkit/packconfig.json");
        // The literal ${base} in the file comes out as the server's own address.
        Assert.Equal(fixture.Server.BaseUrl + "/config/gameconfig", edited[0].GetProperty("urlConfigAds").GetString());
    }

    // where the system has no zone data, the server's own rule stands in for it
    [Theory]
    [InlineData("2026-03-08T06:59:59Z", -5)]
    [InlineData("2026-03-08T07:00:00Z", -4)]
    [InlineData("2026-11-01T05:59:59Z", -4)]
    [InlineData("2026-11-01T06:00:00Z", -5)]
    [InlineData("2007-03-11T07:00:00Z", -4)]
    [InlineData("2031-07-04T12:00:00Z", -4)]
    public void The_built_in_eastern_rule_changes_at_the_us_transitions(string instant, int hours)
    {
        // Clocks change at 02:00 local time: 07:00 UTC in spring, when the offset is still -5, and
        // 06:00 UTC in autumn, when it is still -4. The cases sit on the change and one second
        // before it.
        var at = DateTimeOffset.Parse(instant, System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal(TimeSpan.FromHours(hours), EasternTime.UsRule().GetUtcOffset(at));
        Assert.Equal(TimeSpan.FromHours(hours), EasternTime.Zone.GetUtcOffset(at));
    }

    [Fact]
    public void The_built_in_eastern_rule_agrees_with_the_systems_zone_every_hour_from_2007_on()
    {
        // Without the system's zone there is nothing to compare with, so the test ends early and
        // passes.
        if (!TimeZoneInfo.TryFindSystemTimeZoneById("America/New_York", out var system))
        {
            return;
        }
        var rule = EasternTime.UsRule();
        // Starting at half past keeps each sample clear of the changes, which fall on the full
        // hour.
        for (var at = new DateTimeOffset(2007, 1, 1, 0, 30, 0, TimeSpan.Zero); at.Year < 2040; at = at.AddHours(1))
        {
            Assert.Equal(system.GetUtcOffset(at), rule.GetUtcOffset(at));
        }
    }
}
