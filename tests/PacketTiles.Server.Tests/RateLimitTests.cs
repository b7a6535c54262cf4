using System.Net;
using PacketTiles.Server.Tests.Infrastructure;

namespace PacketTiles.Server.Tests;

public sealed class RateLimitedServer : ServerFixture<SqliteDatabase>
{
    protected override IDictionary<string, string?> Settings()
    {
        var settings = base.Settings();
        settings["Limits:PermitsPerSecond"] = "1";
        settings["Limits:Burst"] = "5";
        return settings;
    }
}

/// <summary>The per-device limit answers 429 to a device that floods, and leaves other devices alone.</summary>
public sealed class RateLimitTests(RateLimitedServer fixture) : IClassFixture<RateLimitedServer>
{
    [Fact]
    public async Task A_flooding_device_meets_429_and_another_device_does_not()
    {
        var flooding = fixture.NewDevice();
        var statuses = new List<HttpStatusCode>();
        for (int i = 0; i < 12; i++)
        {
            statuses.Add((await flooding.LoginAsync()).Status);
        }
        Assert.Equal(HttpStatusCode.OK, statuses[0]);
        Assert.Contains(HttpStatusCode.TooManyRequests, statuses);
        Assert.Equal(HttpStatusCode.OK, (await fixture.NewDevice().LoginAsync()).Status);
    }
}
