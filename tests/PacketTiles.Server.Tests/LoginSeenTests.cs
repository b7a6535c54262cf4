/*
 * Checks when a repeated login touches the player's row, by comparing the row read straight from
 * the database before and after the second login. Time passes only through the fixture's clock, so
 * the hour's limit is tested from both sides without waiting.
 */
using System.Net;
using Dapper;
using PacketTiles.Server.Tests.Infrastructure;

namespace PacketTiles.Server.Tests;

/// <summary>
/// On SQLite a known player's login writes only what it changes: new device facts, or when the player was last seen
/// once that is an hour old; otherwise it is answered from a read, with the player as committed.
/// </summary>
public sealed class LoginSeenTests(ServerFixture<SqliteDatabase> fixture) : IClassFixture<ServerFixture<SqliteDatabase>>
{
    /// <summary>
    /// The defaults are the facts of the first login; a case changes one of them to make the second
    /// login differ.
    /// </summary>
    private static string Login(Device device, string deviceidfa = "idfa-1", string appversion = "1.0.0", string name = "android") =>
        $$"""{"device":"{{name}}","deviceidfa":"{{deviceidfa}}","appversion":"{{appversion}}","deviceudid":"{{device.Udid}}","gamePackage":"{{device.Package}}"}""";

    private async Task<(long Seen, string Device, string DeviceIdfa, string AppVersion)> RowAsync(Device device)
    {
        await using var db = fixture.Database.Open();
        return await db.QuerySingleAsync<(long, string, string, string)>(
            "SELECT seen_ms, device, deviceidfa, appversion FROM players WHERE udid = @Udid", new { device.Udid });
    }

    /// <summary>
    /// At 59 minutes with the same facts the row stays as it was, and at 61 last seen moves. One
    /// changed fact is enough for a write after a single minute.
    /// </summary>
    [Theory]
    [InlineData(59, "android", "idfa-1", "1.0.0", false)]
    [InlineData(61, "android", "idfa-1", "1.0.0", true)]
    [InlineData(1, "android", "idfa-1", "1.0.1", true)]
    [InlineData(1, "android", "idfa-2", "1.0.0", true)]
    [InlineData(1, "ios", "idfa-1", "1.0.0", true)]
    public async Task A_login_writes_new_device_facts_and_moves_last_seen_by_the_hour(int minutes, string name, string deviceidfa, string appversion, bool writes)
    {
        var device = fixture.NewDevice();
        var first = await device.PostAsync("login", Login(device));
        var before = await RowAsync(device);
        fixture.Clock.Advance(TimeSpan.FromMinutes(minutes));
        var again = await device.PostAsync("login", Login(device, deviceidfa, appversion, name));
        // The answer is the same text whether or not the second login wrote anything.
        Assert.Equal(first.Text, again.Text);
        var after = await RowAsync(device);
        // A write must store the clock's present time together with the facts sent, even if only
        // one fact changed. Without a write the whole row, old time included, must be equal.
        Assert.Equal(writes ? (fixture.Clock.GetUtcNow().ToUnixTimeMilliseconds(), name, deviceidfa, appversion) : before, after);
    }

    [Fact]
    public async Task A_login_answered_from_a_read_shows_what_changed_since()
    {
        var device = fixture.NewDevice();
        await device.PostAsync("login", Login(device));
        // The test rules allow a packet only every 30 seconds, so 31 clears the interval yet stays
        // far below the hour.
        fixture.Clock.Advance(TimeSpan.FromSeconds(31));
        Assert.True((await device.LookAdAsync()).Json.GetProperty("hasRedPacket").GetBoolean());
        // Read after the ad, so that the comparison at the end covers the second login alone.
        var seen = (await RowAsync(device)).Seen;
        var login = await device.PostAsync("login", Login(device));
        Assert.Equal(HttpStatusCode.OK, login.Status);
        Assert.True(login.Json.GetProperty("hasRedPacket").GetBoolean());
        Assert.Equal(seen, (await RowAsync(device)).Seen);
    }
}
