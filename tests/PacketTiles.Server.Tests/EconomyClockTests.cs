/*
 * Checks which of two clocks the economy follows. fixture.Clock plays real time, while
 * fixture.AdvanceAsync moves the simulated economy clock and returns its new time. The tests
 * advance the first to show that nothing happens and the second to show that something does. The
 * abstract class holds the tests and its two subclasses run them on SQLite and on PostgreSQL.
 * Tests of one class share a server whose clock cannot go back, so they read the current time
 * first and use a new device. The last class covers a server whose clock is not simulated.
 */
using System.Net;
using System.Text.Json;
using Dapper;
using PacketTiles.Server.Tests.Infrastructure;

namespace PacketTiles.Server.Tests;

/// <summary>
/// On a simulated economy clock, grants, intervals, the daily cap's day, the duplicate window and the times the
/// books keep follow the clock the admin API moves, never real time; the clock only goes forward.
/// </summary>
public abstract class EconomyClockTests<TDb>(SimulatedClockServer<TDb> fixture) : IClassFixture<SimulatedClockServer<TDb>>
    where TDb : TestDatabase, new()
{
    private static bool Granted(Reply reply) => reply.Json.GetProperty("hasRedPacket").GetBoolean();

    [ServerFact]
    public async Task Grants_and_their_interval_follow_the_simulated_clock_and_the_books_keep_its_times()
    {
        var device = fixture.NewDevice();
        // The simulated clock stands still between advances, so this reading is exactly the time
        // the grant below must be booked at.
        long granted = await fixture.NowMsAsync();
        Assert.True(Granted(await device.LookAdAsync()));
        // The packet has to be opened: an unopened one is reported again on the next look, which
        // would pass for a new grant.
        await device.OpenAsync();
        // an hour of real time is nothing to the economy
        fixture.Clock.Advance(TimeSpan.FromHours(1));
        Assert.False(Granted(await device.LookAdAsync()));
        // One second short of the 30-second interval, so still refused; the next advance completes
        // it.
        await fixture.AdvanceAsync(TimeSpan.FromSeconds(29));
        Assert.False(Granted(await device.LookAdAsync()));
        long second = await fixture.AdvanceAsync(TimeSpan.FromSeconds(1));
        Assert.True(Granted(await device.LookAdAsync()));

        await using var db = fixture.Database.Open();
        var times = (await db.QueryAsync<long>(
            "SELECT k.granted_ms FROM packets k JOIN players p ON p.id = k.player_id WHERE p.udid = @Udid ORDER BY k.id", new { device.Udid })).ToList();
        Assert.Equal([granted, second], times);
        // QuerySingle also requires the join to give one row. Two packets were granted but one was
        // opened, and the books hold a single ledger entry.
        var (created, ledgerAt) = await db.QuerySingleAsync<(long, long)>(
            "SELECT p.created_ms, l.at_ms FROM players p JOIN ledger l ON l.player_id = p.id WHERE p.udid = @Udid", new { device.Udid });
        Assert.Equal((granted, granted), (created, ledgerAt));
    }

    [ServerFact]
    public async Task The_daily_cap_resets_at_the_simulated_day_boundary()
    {
        var device = fixture.NewDevice();
        // to just after the start of a server day (UTC+8), so five grants 30 s apart stay in it
        long now = await fixture.NowMsAsync();
        const long day = 86_400_000, offset = 8 * 3_600_000;
        // Shifts to UTC+8, rounds down to the day, adds a day and shifts back. For now = 0:
        // 28,800,000 / 86,400,000 gives 0, and 0 + 86,400,000 - 28,800,000 = 57,600,000, which is
        // 16:00 UTC or midnight in UTC+8.
        long nextDay = (now + offset) / day * day + day - offset;
        await fixture.AdvanceAsync(TimeSpan.FromMilliseconds(nextDay - now));
        for (int i = 0; i < 5; i++)
        {
            Assert.True(Granted(await device.LookAdAsync()), $"grant {i + 1}");
            await device.OpenAsync();
            await fixture.AdvanceAsync(TimeSpan.FromSeconds(30));
        }
        // The loop ended with another 30-second advance, so the interval has passed and the cap is
        // what refuses this sixth look.
        Assert.False(Granted(await device.LookAdAsync()));
        fixture.Clock.Advance(TimeSpan.FromDays(1));
        Assert.False(Granted(await device.LookAdAsync()));

        // The clock stands 150 s into the day, so this advances by the remaining 86,250,000 ms,
        // exactly to the next boundary.
        await fixture.AdvanceAsync(TimeSpan.FromMilliseconds(nextDay + day - await fixture.NowMsAsync()));
        Assert.True(Granted(await device.LookAdAsync()));
    }

    [ServerFact]
    public async Task A_repeated_form_returns_the_first_order_within_the_simulated_duplicate_window_only()
    {
        var device = fixture.NewDevice();
        // Two packets are opened so that the balance also covers the second order at the end.
        for (int i = 0; i < 2; i++)
        {
            await fixture.AdvanceAsync(TimeSpan.FromSeconds(30));
            Assert.True(Granted(await device.LookAdAsync()));
            await device.OpenAsync();
        }
        string first = (await device.CashOutAsync()).Json.GetProperty("uuid").GetString()!;
        fixture.Clock.Advance(TimeSpan.FromHours(1));
        // With the 2 s added below, the repeats come 119 s and 121 s after the first order. The
        // window must end between them, and the first repeat must not have extended it.
        await fixture.AdvanceAsync(TimeSpan.FromSeconds(119));
        Assert.Equal(first, (await device.CashOutAsync()).Json.GetProperty("uuid").GetString());

        await fixture.AdvanceAsync(TimeSpan.FromSeconds(2));
        var again = await device.CashOutAsync();
        Assert.True(again.Json.GetProperty("isCash").GetBoolean());
        Assert.NotEqual(first, again.Json.GetProperty("uuid").GetString());
    }

    [ServerFact]
    public async Task The_clock_moves_forward_or_stays_and_is_never_set_back()
    {
        var admin = new Admin(fixture.Http);
        long now = await fixture.NowMsAsync();
        // Tries the same time, one millisecond back and five ahead. The refused step back still
        // answers with the clock's current time, which is why one check of nowMs fits all three.
        foreach (var (to, status, after) in new[] { (now, HttpStatusCode.OK, now), (now - 1, HttpStatusCode.Conflict, now), (now + 5, HttpStatusCode.OK, now + 5) })
        {
            var (answered, json) = await admin.SendAsync(HttpMethod.Post, "/admin/clock", JsonSerializer.Serialize(new { nowMs = to }));
            Assert.Equal(status, answered);
            Assert.Equal(after, json.GetProperty("nowMs").GetInt64());
            Assert.Equal(after, await fixture.NowMsAsync());
        }
        // An empty body, a missing time, a text and a fraction are all malformed and get 400,
        // unlike the 409 for a well-formed time in the past.
        foreach (var body in new[] { "", "{}", """{"nowMs":"soon"}""", """{"nowMs":1.5}""" })
        {
            Assert.Equal(HttpStatusCode.BadRequest, (await admin.SendAsync(HttpMethod.Post, "/admin/clock", body)).Status);
        }
        Assert.Equal(HttpStatusCode.Unauthorized, (await new Admin(fixture.Http, "guess").SendAsync(HttpMethod.Post, "/admin/clock",
            JsonSerializer.Serialize(new { nowMs = now + 86_400_000 }))).Status);
        // Neither the malformed bodies nor the valid advance sent with a wrong token moved the
        // clock.
        Assert.Equal(now + 5, await fixture.NowMsAsync());
    }
}

/// <summary>
/// The test runner skips the abstract class; this subclass and the next make its tests run, each
/// with a server and a simulated clock of its own.
/// </summary>
public sealed class EconomyClockOnSqlite(SimulatedClockServer<SqliteDatabase> fixture) : EconomyClockTests<SqliteDatabase>(fixture);

public sealed class EconomyClockOnPostgres(SimulatedClockServer<PostgresDatabase> fixture) : EconomyClockTests<PostgresDatabase>(fixture);

/// <summary>The system clock is the wall clock: read through the admin API, and never moved by it.</summary>
public sealed class SystemEconomyClockTests(ServerFixture<SqliteDatabase> fixture) : IClassFixture<ServerFixture<SqliteDatabase>>
{
    [Fact]
    public async Task The_system_clock_reads_the_server_clock_and_refuses_an_advance()
    {
        var admin = new Admin(fixture.Http);
        var reading = await admin.OkAsync(HttpMethod.Get, "/admin/clock");
        Assert.False(reading.GetProperty("simulated").GetBoolean());
        // Exact equality works because the server reads the same fixture clock, which must not
        // move between the two readings.
        Assert.Equal(fixture.Clock.GetUtcNow().ToUnixTimeMilliseconds(), reading.GetProperty("nowMs").GetInt64());

        // The time lies in 2096, so the refusal cannot be the one for setting a clock back. It is
        // a 400 that says the clock is not simulated.
        var (status, json) = await admin.SendAsync(HttpMethod.Post, "/admin/clock", JsonSerializer.Serialize(new { nowMs = 4_000_000_000_000 }));
        Assert.Equal(HttpStatusCode.BadRequest, status);
        Assert.Contains("not simulated", json.GetString());
    }
}
