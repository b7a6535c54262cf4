/*
 * Fires many requests at once at one server and checks that the outcome equals that of a single
 * one. Each test prepares a device, starts all requests together, then compares the replies with
 * the rows and the balance in the database, since replies alone could hide a double booking. The
 * clock belongs to the fixture and is moved forward before the ad views that must yield a packet.
 * The sealed subclasses repeat the tests on SQLite and Postgres.
 */
using System.Data.Common;
using System.Net;
using Dapper;
using PacketTiles.Server.Tests.Infrastructure;

namespace PacketTiles.Server.Tests;

/// <summary>Simultaneous requests can never spend a balance twice or open a packet twice.</summary>
public abstract class ConcurrencyTests<TDb>(ServerFixture<TDb> fixture) : IClassFixture<ServerFixture<TDb>>
    where TDb : TestDatabase, new()
{
    private const int Simultaneous = 200;

    /// <summary>
    /// Leaves the device with 1.5, enough for one cash-out of 1 but not for two, which is what
    /// makes a double spend visible.
    /// </summary>
    private async Task<Device> WithOnePacketOpenedAsync()
    {
        var device = fixture.NewDevice();
        fixture.Clock.Advance(TimeSpan.FromSeconds(31));
        Assert.True((await device.LookAdAsync()).Json.GetProperty("hasRedPacket").GetBoolean());
        Assert.Equal(1.5m, (await device.OpenAsync()).Json.GetProperty("sumCash").GetDecimal());
        return device;
    }

    private static async Task<long> OrdersOfAsync(DbConnection db, Device device) =>
        await db.ExecuteScalarAsync<long>(
            "SELECT COUNT(*) FROM cash_orders o JOIN players p ON p.id = o.player_id WHERE p.udid = @Udid", new { device.Udid });

    [ServerFact]
    public async Task Two_hundred_simultaneous_identical_cash_outs_make_exactly_one_order()
    {
        var device = await WithOnePacketOpenedAsync();
        // WhenAll enumerates the sequence and so starts every request before waiting for the first
        // reply.
        var replies = await Task.WhenAll(Enumerable.Range(0, Simultaneous).Select(_ => device.CashOutAsync()));
        Assert.All(replies, r => Assert.Equal(HttpStatusCode.OK, r.Status));
        // a repeated submission of the same form is answered with the first order
        Assert.All(replies, r => Assert.True(r.Json.GetProperty("isCash").GetBoolean()));
        Assert.Single(replies.Select(r => r.Json.GetProperty("uuid").GetString()).Distinct());
        Assert.All(replies, r => Assert.True(r.Json.GetProperty("surplusCash").GetDecimal() >= 0));
        await using var db = fixture.Database.Open();
        Assert.Equal(1, await OrdersOfAsync(db, device));
        // One cash-out of 1 from 1.5 leaves 0.5; a second would have brought the balance to -0.5.
        await Books.AssertBalanceAsync(fixture.Database, device.Udid, 0.5m);
    }

    [ServerFact]
    public async Task Two_hundred_simultaneous_different_cash_outs_accept_exactly_one()
    {
        var device = await WithOnePacketOpenedAsync();
        // The index makes each name different, so no request counts as a repeat of another and
        // only the balance limits them.
        var replies = await Task.WhenAll(Enumerable.Range(0, Simultaneous).Select(i => device.CashOutAsync(name: "用户" + i)));
        Assert.All(replies, r => Assert.Equal(HttpStatusCode.OK, r.Status));
        // The losers also get 200, with isCash false, so the flag and not the status tells who was
        // paid.
        Assert.Single(replies, r => r.Json.GetProperty("isCash").GetBoolean());
        Assert.All(replies, r => Assert.True(r.Json.GetProperty("surplusCash").GetDecimal() >= 0));
        await using var db = fixture.Database.Open();
        Assert.Equal(1, await OrdersOfAsync(db, device));
        await Books.AssertBalanceAsync(fixture.Database, device.Udid, 0.5m);
    }

    [ServerFact]
    public async Task Two_hundred_simultaneous_opens_of_one_packet_open_it_once()
    {
        var device = fixture.NewDevice();
        fixture.Clock.Advance(TimeSpan.FromSeconds(31));
        Assert.True((await device.LookAdAsync()).Json.GetProperty("hasRedPacket").GetBoolean());
        var replies = await Task.WhenAll(Enumerable.Range(0, Simultaneous).Select(_ => device.OpenAsync()));
        Assert.Single(replies, r => r.Status == HttpStatusCode.OK);
        // One request opens the packet and the other 199 find nothing left to open, answered with
        // 204 and no body to read.
        Assert.Equal(Simultaneous - 1, replies.Count(r => r.Status == HttpStatusCode.NoContent));
        // A second successful opening would have credited another 1.5.
        await Books.AssertBalanceAsync(fixture.Database, device.Udid, 1.5m);
    }

    [ServerFact]
    public async Task Two_hundred_simultaneous_first_requests_of_a_new_device_make_one_player()
    {
        var device = fixture.NewDevice();
        // No login comes first, so 100 logins and 100 ad views compete to create the same player.
        var replies = await Task.WhenAll(Enumerable.Range(0, Simultaneous).Select(i => i % 2 == 0 ? device.LoginAsync() : device.LookAdAsync()));
        Assert.All(replies, r => Assert.Equal(HttpStatusCode.OK, r.Status));
        // Picks the even positions again, as only the login replies are read for an id; WhenAll
        // keeps results in the order of the tasks.
        Assert.Single(replies.Where((_, i) => i % 2 == 0).Select(r => r.Json.GetProperty("id").GetInt32()).Distinct());
        await using var db = fixture.Database.Open();
        Assert.Equal(1, await db.ExecuteScalarAsync<long>("SELECT COUNT(*) FROM players WHERE udid = @Udid", new { device.Udid }));
        // The 100 ad views together may leave just one packet.
        Assert.Equal(1, await db.ExecuteScalarAsync<long>(
            "SELECT COUNT(*) FROM packets k JOIN players p ON p.id = k.player_id WHERE p.udid = @Udid", new { device.Udid }));
    }

    [ServerFact]
    public async Task Many_players_at_once_each_get_their_own_packet_and_balance()
    {
        // One advance serves all 50 devices, as they share the fixture's clock.
        fixture.Clock.Advance(TimeSpan.FromSeconds(31));
        var devices = Enumerable.Range(0, 50).Select(_ => fixture.NewDevice()).ToArray();
        // Within a device the opening waits for its ad view; only the devices run side by side.
        await Task.WhenAll(devices.Select(async d =>
        {
            Assert.True((await d.LookAdAsync()).Json.GetProperty("hasRedPacket").GetBoolean());
            Assert.Equal(1.5m, (await d.OpenAsync()).Json.GetProperty("sumCash").GetDecimal());
        }));
        await using var db = fixture.Database.Open();
        // Compares every player in the database, including those of other tests. COALESCE gives a
        // player without ledger rows a sum of 0, where a null would make the comparison unknown
        // and hide a wrong balance.
        var wrong = await db.ExecuteScalarAsync<long>(
            "SELECT COUNT(*) FROM players p WHERE p.balance_fen <> (SELECT CAST(COALESCE(SUM(delta_fen), 0) AS BIGINT) FROM ledger l WHERE l.player_id = p.id)");
        Assert.Equal(0, wrong);
    }
}

public sealed class ConcurrencyOnSqlite(ServerFixture<SqliteDatabase> fixture) : ConcurrencyTests<SqliteDatabase>(fixture);

public sealed class ConcurrencyOnPostgres(ServerFixture<PostgresDatabase> fixture) : ConcurrencyTests<PostgresDatabase>(fixture);
