using System.Net;
using System.Text.Json;

namespace PacketTiles.Server.Tests.Infrastructure;

/// <summary>The test server with its economy on a simulated clock, which only <see cref="AdvanceAsync"/> moves.</summary>
public class SimulatedClockServer<TDatabase> : ServerFixture<TDatabase> where TDatabase : TestDatabase, new()
{
    protected override IDictionary<string, string?> Settings() => SimulatedClock.Settings();

    public Task<long> NowMsAsync() => SimulatedClock.NowMsAsync(Http);

    public Task<long> AdvanceAsync(TimeSpan by) => SimulatedClock.AdvanceAsync(Http, by);
}

/// <summary>A simulated economy clock read and moved through the admin API.</summary>
public static class SimulatedClock
{
    public static IDictionary<string, string?> Settings()
    {
        var settings = TestServers.Settings();
        settings["Server:Clock"] = "simulated";
        return settings;
    }

    public static async Task<long> NowMsAsync(HttpClient http)
    {
        var reading = await new Admin(http).OkAsync(HttpMethod.Get, "/admin/clock");
        Assert.True(reading.GetProperty("simulated").GetBoolean());
        return reading.GetProperty("nowMs").GetInt64();
    }

    /// <summary>Moves the clock forward by <paramref name="by"/>; its new reading.</summary>
    public static async Task<long> AdvanceAsync(HttpClient http, TimeSpan by)
    {
        long to = await NowMsAsync(http) + (long)by.TotalMilliseconds;
        var (status, json) = await new Admin(http).SendAsync(HttpMethod.Post, "/admin/clock", JsonSerializer.Serialize(new { nowMs = to }));
        Assert.Equal(HttpStatusCode.OK, status);
        Assert.Equal(to, json.GetProperty("nowMs").GetInt64());
        return to;
    }
}
