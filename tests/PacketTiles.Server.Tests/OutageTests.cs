/*
 * Takes the fixture's PostgreSQL database away from a running server and gives it back, checking
 * the answers before, during and after. The one test earns a packet, closes the database through a
 * separate admin connection, expects 503 from the reward routes and from /health, then reopens it
 * and opens that same packet.
 */
using System.Net;
using System.Net.Http.Json;
using System.Text.Json;
using Dapper;
using Npgsql;
using PacketTiles.Server.Tests.Infrastructure;

namespace PacketTiles.Server.Tests;

/// <summary>The database unreachable: 503, nothing half-written, /health says so, and service again once it is back.</summary>
public sealed class OutageOnPostgres(ServerFixture<PostgresDatabase> fixture) : IClassFixture<ServerFixture<PostgresDatabase>>
{
    private async Task SetReachableAsync(bool reachable)
    {
        await using var admin = new NpgsqlConnection(PostgresDatabase.AdminConnection);
        await admin.OpenAsync();
        // ALTER DATABASE takes no query parameters, so the name and the flag are written into the
        // statement text.
        await admin.ExecuteAsync($"ALTER DATABASE {fixture.Database.Name} ALLOW_CONNECTIONS {(reachable ? "true" : "false")}");
        // ALLOW_CONNECTIONS false stops new connections only; sessions already open go on working
        // until they are terminated. Closing the door first keeps a terminated session from
        // reconnecting.
        if (!reachable)
        {
            await admin.ExecuteAsync("SELECT pg_terminate_backend(pid) FROM pg_stat_activity WHERE datname = @name AND pid <> pg_backend_pid()",
                new { name = fixture.Database.Name });
        }
    }

    [ServerFact]
    public async Task Requests_meet_503_while_the_database_is_away_and_nothing_is_lost()
    {
        var device = fixture.NewDevice();
        fixture.Clock.Advance(TimeSpan.FromSeconds(31));
        Assert.True((await device.LookAdAsync()).Json.GetProperty("hasRedPacket").GetBoolean());
        await SetReachableAsync(false);
        try
        {
            Assert.Equal(HttpStatusCode.ServiceUnavailable, (await device.OpenAsync()).Status);
            Assert.Equal(HttpStatusCode.ServiceUnavailable, (await device.LoginAsync()).Status);
            var health = await fixture.Http.GetAsync("/health");
            Assert.Equal(HttpStatusCode.ServiceUnavailable, health.StatusCode);
            Assert.Equal("database unavailable", (await health.Content.ReadFromJsonAsync<JsonElement>()).GetProperty("title").GetString());
        }
        finally
        {
            await SetReachableAsync(true);
        }
        // back in the load balancer's rotation once the database answers again
        Assert.Equal(HttpStatusCode.OK, (await fixture.Http.GetAsync("/health")).StatusCode);
        // the packet is still waiting: the failed open left nothing behind
        Reply opened = await device.OpenAsync();
        // Up to three more tries on 503, because a pooled connection that was cut during the
        // outage may fail when it is next used.
        for (int i = 0; i < 3 && opened.Status == HttpStatusCode.ServiceUnavailable; i++)
        {
            opened = await device.OpenAsync();
        }
        Assert.Equal(HttpStatusCode.OK, opened.Status);
        Assert.Equal(1.5m, opened.Json.GetProperty("sumCash").GetDecimal());
    }
}
