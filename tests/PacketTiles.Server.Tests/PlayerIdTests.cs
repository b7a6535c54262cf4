/*
 * Guards the supply of player ids, which the protocol carries as 32-bit integers. The single test
 * first shows that repeated requests of a known player use up no ids, then moves the database's id
 * counter to the end of the range and watches the last id being given out and the next player
 * refused. It leaves the ids exhausted, so a test added to this class could create no new players
 * afterwards.
 */
using System.Net;
using Dapper;
using PacketTiles.Server.Tests.Infrastructure;

namespace PacketTiles.Server.Tests;

/// <summary>Ids last: known players draw no id, and the id never wraps past what the protocol carries.</summary>
public abstract class PlayerIdTests<TDb>(ServerFixture<TDb> fixture) : IClassFixture<ServerFixture<TDb>>
    where TDb : TestDatabase, new()
{
    /// <summary>
    /// GetInt32 throws when the number does not fit in 32 bits, so an id past the range fails the
    /// test here too.
    /// </summary>
    private static int Id(Reply login) => login.Json.GetProperty("id").GetInt32();

    [ServerFact]
    public async Task Requests_of_a_known_player_draw_no_id_and_the_last_id_is_refused_past_it()
    {
        var known = fixture.NewDevice();
        var first = Id(await known.LoginAsync());
        for (int i = 0; i < 20; i++)
        {
            fixture.Clock.Advance(TimeSpan.FromSeconds(31));
            // Sent together, 20 rounds make 80 requests, any of which could burn an id if it tried
            // to insert the player first. The next new player getting first + 1 shows that none
            // did.
            await Task.WhenAll(known.LoginAsync(), known.LookAdAsync(), known.OpenAsync(), known.CashRecordAsync());
        }
        Assert.Equal(first + 1, Id(await fixture.NewDevice().LoginAsync()));

        await using (var db = fixture.Database.Open())
        {
            // Both branches make 2147483647 the next id. PostgreSQL restarts its counter there,
            // while SQLite continues from the largest id in the table, so a row one below it is
            // inserted.
            await db.ExecuteAsync(fixture.Database.Storage == "postgres"
                ? "ALTER TABLE players ALTER COLUMN id RESTART WITH 2147483647"
                : "INSERT INTO players (id, package, udid, created_ms, seen_ms) VALUES (2147483646, 'com.other', 'placeholder', 0, 0)");
        }
        var last = fixture.NewDevice();
        Assert.Equal(int.MaxValue, Id(await last.LoginAsync()));
        var beyond = fixture.NewDevice();
        Assert.Equal(HttpStatusCode.ServiceUnavailable, (await beyond.LoginAsync()).Status);
        // Look-ad can create a player as well as login can, so both have to refuse.
        Assert.Equal(HttpStatusCode.ServiceUnavailable, (await beyond.LookAdAsync()).Status);
        Assert.Equal(int.MaxValue, Id(await last.LoginAsync()));
        Assert.Equal(first, Id(await known.LoginAsync()));
        await using var check = fixture.Database.Open();
        // The refused device must leave no row behind, while the two calls before this show that
        // existing players are still served.
        Assert.Equal(0, await check.ExecuteScalarAsync<long>("SELECT COUNT(*) FROM players WHERE udid = @Udid", new { beyond.Udid }));
    }
}

public sealed class PlayerIdsOnSqlite(ServerFixture<SqliteDatabase> fixture) : PlayerIdTests<SqliteDatabase>(fixture);

public sealed class PlayerIdsOnPostgres(ServerFixture<PostgresDatabase> fixture) : PlayerIdTests<PostgresDatabase>(fixture);
