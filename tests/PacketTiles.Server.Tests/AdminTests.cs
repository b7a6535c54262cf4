/*
 * Tests the admin API over HTTP against a test server, and looks into the database where the
 * answers alone are not proof enough. The cases in AdminTests run once per database through its
 * two sealed subclasses. Most of them start from PendingOrderAsync, which takes a new device as
 * far as a cash-out awaiting review. The tests of a class share one server, clock and database, so
 * they pick out their own order or player instead of counting rows. Two further fixtures change
 * the settings, to run without an admin token or with a small allowance of wrong ones.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using Dapper;
using PacketTiles.Server.Tests.Infrastructure;

namespace PacketTiles.Server.Tests;

/// <summary>The admin API: behind its token, masked personal data, review of cash-outs through the ledger.</summary>
public abstract class AdminTests<TDb>(ServerFixture<TDb> fixture) : IClassFixture<ServerFixture<TDb>>
    where TDb : TestDatabase, new()
{
    private Task<(HttpStatusCode Status, JsonElement Json)> AdminAsync(HttpMethod method, string path, string? token = ServerFixture<TDb>.AdminToken) =>
        new Admin(fixture.Http, token).SendAsync(method, path);

    /// <summary>
    /// Leaves the device with a balance of 0.5: the opened packet brings 1.5 and the order takes 1.
    /// The amounts expected in the review tests rest on these figures.
    /// </summary>
    private async Task<(Device Device, string Uuid)> PendingOrderAsync(string phone)
    {
        var device = fixture.NewDevice();
        // The clock belongs to the shared fixture, so this moves time on for the other tests of
        // the class too.
        fixture.Clock.Advance(TimeSpan.FromSeconds(31));
        await device.LookAdAsync();
        await device.OpenAsync();
        var cash = await device.CashOutAsync(name: "王小明", account: "wangxm@example.com", phone: phone);
        // Makes sure the cash-out was accepted, so that a refusal fails here and not later in the
        // calling test.
        Assert.True(cash.Json.GetProperty("isCash").GetBoolean());
        return (device, cash.Json.GetProperty("uuid").GetString()!);
    }

    [ServerFact]
    public async Task Without_the_right_token_the_admin_api_answers_401()
    {
        Assert.Equal(HttpStatusCode.Unauthorized, (await AdminAsync(HttpMethod.Get, "/admin/cashouts", token: null)).Status);
        Assert.Equal(HttpStatusCode.Unauthorized, (await AdminAsync(HttpMethod.Get, "/admin/cashouts", token: "wrong")).Status);
        // No order "x" exists, so 401 instead of 404 shows that the token is checked before the
        // order is looked up.
        Assert.Equal(HttpStatusCode.Unauthorized, (await AdminAsync(HttpMethod.Post, "/admin/cashouts/x/approve", token: "wrong")).Status);
    }

    [ServerFact]
    public async Task The_bearer_scheme_is_read_in_any_case()
    {
        foreach (var scheme in new[] { "bearer", "BEARER", "Bearer" })
        {
            // Built by hand because the test has to choose the spelling of the scheme.
            using var request = new HttpRequestMessage(HttpMethod.Get, "/admin/cashouts");
            request.Headers.Authorization = new AuthenticationHeaderValue(scheme, ServerFixture<TDb>.AdminToken);
            using var response = await fixture.Http.SendAsync(request);
            Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        }
    }

    [ServerFact]
    public async Task Pending_cash_outs_are_listed_with_personal_data_masked_and_stored_encrypted()
    {
        var (_, uuid) = await PendingOrderAsync("13987654321");
        var (status, list) = await AdminAsync(HttpMethod.Get, "/admin/cashouts");
        Assert.Equal(HttpStatusCode.OK, status);
        // Orders from other tests may be in the list, so this one is found by its uuid.
        var order = list.EnumerateArray().Single(o => o.GetProperty("uuid").GetString() == uuid);
        Assert.Equal("pending review", order.GetProperty("status").GetString());
        Assert.Equal(1, order.GetProperty("amount").GetDecimal());
        // The name keeps its first character with a star for each of the others; the phone number
        // keeps its first three and last four digits.
        Assert.Equal("王**", order.GetProperty("realName").GetString());
        Assert.Equal("139****4321", order.GetProperty("phoneNumber").GetString());
        // Only the absence of the full address is checked, so the form of this mask is not fixed
        // here.
        Assert.DoesNotContain("wangxm@example.com", order.GetProperty("aliPayAccount").GetString());

        await using var db = fixture.Database.Open();
        // Dapper fills a tuple by column position, not by name, so the SELECT must keep the order
        // name, phone, account.
        var row = await db.QuerySingleAsync<(byte[] Name, byte[] Phone, byte[] Account)>(
            "SELECT real_name, phone_number, payout_account FROM cash_orders WHERE uuid = @uuid", new { uuid });
        foreach (var (stored, plain) in new[] { (row.Name, "王小明"), (row.Phone, "13987654321"), (row.Account, "wangxm@example.com") })
        {
            Assert.DoesNotContain(plain, Encoding.UTF8.GetString(stored));
            // a version byte, the nonce and the tag before the ciphertext
            Assert.Equal(1, stored[0]);
            // The ciphertext is as long as the UTF-8 text: three Chinese characters are 9 bytes,
            // which makes 38 in all, and the 11-digit phone number makes 40.
            Assert.Equal(1 + 12 + 16 + Encoding.UTF8.GetByteCount(plain), stored.Length);
        }
    }

    [ServerFact]
    public async Task An_order_the_key_cannot_open_is_listed_as_unreadable_beside_the_readable_ones()
    {
        var (_, damaged) = await PendingOrderAsync("13900001111");
        var (_, intact) = await PendingOrderAsync("13900002222");
        await using (var db = fixture.Database.Open())
        {
            var stored = await db.QuerySingleAsync<byte[]>("SELECT real_name FROM cash_orders WHERE uuid = @damaged", new { damaged });
            // Flips every bit of the last ciphertext byte and keeps the length. The stored tag no
            // longer matches, so decryption fails instead of giving a wrong name.
            stored[^1] ^= 0xFF;
            await db.ExecuteAsync("UPDATE cash_orders SET real_name = @stored WHERE uuid = @damaged", new { stored, damaged });
        }

        var (status, list) = await AdminAsync(HttpMethod.Get, "/admin/cashouts");

        Assert.Equal(HttpStatusCode.OK, status);
        // Building the dictionary also fails if a uuid is listed twice.
        var orders = list.EnumerateArray().ToDictionary(o => o.GetProperty("uuid").GetString()!);
        // One damaged field marks the whole order as unreadable, while the list itself still
        // answers 200.
        Assert.False(orders[damaged].GetProperty("readable").GetBoolean());
        Assert.Equal("unreadable", orders[damaged].GetProperty("realName").GetString());
        Assert.True(orders[intact].GetProperty("readable").GetBoolean());
        Assert.Equal("王**", orders[intact].GetProperty("realName").GetString());
    }

    [ServerFact]
    public async Task Approving_keeps_the_money_out_and_a_second_review_is_a_conflict()
    {
        var (device, uuid) = await PendingOrderAsync("13811112222");
        var (status, order) = await AdminAsync(HttpMethod.Post, $"/admin/cashouts/{uuid}/approve");
        Assert.Equal(HttpStatusCode.OK, status);
        Assert.Equal("approved", order.GetProperty("status").GetString());
        // The order is no longer pending, so the opposite decision is refused as well.
        Assert.Equal(HttpStatusCode.Conflict, (await AdminAsync(HttpMethod.Post, $"/admin/cashouts/{uuid}/reject")).Status);
        // Still 0.5: neither the approval nor the refused rejection has given the amount back.
        Assert.Equal(0.5m, (await device.LoginAsync()).Json.GetProperty("sumCash").GetDecimal());
        Assert.Equal(HttpStatusCode.NotFound, (await AdminAsync(HttpMethod.Post, "/admin/cashouts/no-such-order/approve")).Status);
    }

    [ServerFact]
    public async Task An_approved_order_is_marked_paid_once()
    {
        var (_, uuid) = await PendingOrderAsync("13855556666");
        // Not approved yet, so it cannot be marked as paid.
        Assert.Equal(HttpStatusCode.Conflict, (await AdminAsync(HttpMethod.Post, $"/admin/cashouts/{uuid}/paid?reference=bank-1")).Status);
        await AdminAsync(HttpMethod.Post, $"/admin/cashouts/{uuid}/approve");
        // %20 decodes to a space: a blank reference is refused and leaves the order unpaid, as the
        // success of the next call shows.
        Assert.Equal(HttpStatusCode.BadRequest, (await AdminAsync(HttpMethod.Post, $"/admin/cashouts/{uuid}/paid?reference=%20")).Status);
        Assert.Equal(HttpStatusCode.NoContent, (await AdminAsync(HttpMethod.Post, $"/admin/cashouts/{uuid}/paid?reference=bank-1")).Status);
        Assert.Equal(HttpStatusCode.Conflict, (await AdminAsync(HttpMethod.Post, $"/admin/cashouts/{uuid}/paid?reference=bank-2")).Status);
        // A paid order keeps the status "approved"; the payment shows in payoutRef, which still
        // holds the first reference after the refused second one.
        var (_, order) = await AdminAsync(HttpMethod.Get, $"/admin/cashouts?status=approved");
        Assert.Equal("bank-1", order.EnumerateArray().Single(o => o.GetProperty("uuid").GetString() == uuid).GetProperty("payoutRef").GetString());
    }

    [ServerFact]
    public async Task Rejecting_returns_the_amount_to_the_balance_through_the_ledger()
    {
        var (device, uuid) = await PendingOrderAsync("13833334444");
        var (status, order) = await AdminAsync(HttpMethod.Post, $"/admin/cashouts/{uuid}/reject");
        Assert.Equal(HttpStatusCode.OK, status);
        Assert.Equal("rejected", order.GetProperty("status").GetString());
        // The 0.5 that was left plus the returned 1.
        Assert.Equal(1.5m, (await device.LoginAsync()).Json.GetProperty("sumCash").GetDecimal());

        var (found, player) = await AdminAsync(HttpMethod.Get, $"/admin/players?package={device.Package}&udid={device.Udid}");
        Assert.Equal(HttpStatusCode.OK, found);
        Assert.Equal(1.5m, player.GetProperty("balance").GetDecimal());
        // The ledger entries add up to the balance: 1.5 - 1 + 1. A refund written to the balance
        // alone would make the two differ.
        Assert.Equal(1.5m, player.GetProperty("ledgerSum").GetDecimal());
        var byId = await AdminAsync(HttpMethod.Get, $"/admin/players/{player.GetProperty("id").GetInt64()}");
        Assert.Equal(device.Udid, byId.Json.GetProperty("udid").GetString());

        await using var db = fixture.Database.Open();
        // Ordered by id to give the sequence of entries. The cash-out entry stays, and a third one
        // offsets it.
        var kinds = await db.QueryAsync<string>(
            "SELECT l.kind FROM ledger l JOIN players p ON p.id = l.player_id WHERE p.udid = @Udid ORDER BY l.id", new { device.Udid });
        Assert.Equal(["packet", "cashout", "cashout rejected"], kinds);
    }

    [ServerFact]
    public async Task The_ledger_cannot_be_changed_after_the_fact()
    {
        // Puts at least one row in the ledger, so that the statements below have something to
        // change.
        await PendingOrderAsync("13855556666");
        await using var db = fixture.Database.Open();
        // Sent straight to the database, past the server, so the refusal comes from the database
        // itself. ThrowsAny accepts the exception type of either provider, as both derive from
        // DbException.
        await Assert.ThrowsAnyAsync<System.Data.Common.DbException>(() => db.ExecuteAsync("UPDATE ledger SET delta_fen = 0"));
        await Assert.ThrowsAnyAsync<System.Data.Common.DbException>(() => db.ExecuteAsync("DELETE FROM ledger"));
    }
}

/// <summary>
/// xUnit does not run tests on an abstract class, so each database needs a concrete subclass, which
/// also gets a fixture of its own.
/// </summary>
public sealed class AdminOnSqlite(ServerFixture<SqliteDatabase> fixture) : AdminTests<SqliteDatabase>(fixture);

public sealed class AdminOnPostgres(ServerFixture<PostgresDatabase> fixture) : AdminTests<PostgresDatabase>(fixture);

/// <summary>A server without an admin token has no admin API at all.</summary>
public sealed class NoAdminTokenServer : ServerFixture<SqliteDatabase>
{
    /// <summary>
    /// Starts from the base settings and takes out this one key, so the server differs from the
    /// usual one in nothing else.
    /// </summary>
    protected override IDictionary<string, string?> Settings()
    {
        var settings = base.Settings();
        settings.Remove("Security:AdminToken");
        return settings;
    }
}

public sealed class AdminOffTests(NoAdminTokenServer fixture) : IClassFixture<NoAdminTokenServer>
{
    [Fact]
    public async Task Without_a_configured_token_the_admin_api_does_not_exist()
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, "/admin/cashouts");
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", "");
        using var response = await fixture.Http.SendAsync(request);
        // 404 and not 401: without a configured token the route is not there to be refused.
        Assert.Equal(HttpStatusCode.NotFound, response.StatusCode);
    }
}

public sealed class AdminThrottleServer : ServerFixture<SqliteDatabase>
{
    protected override IDictionary<string, string?> Settings()
    {
        var settings = base.Settings();
        settings["Limits:AdminFailuresPerMinute"] = "3";
        return settings;
    }
}

/// <summary>
/// The test uses up the allowance of its server. Another test added to this class would share that
/// server and could start out throttled.
/// </summary>
public sealed class AdminThrottleTests(AdminThrottleServer fixture) : IClassFixture<AdminThrottleServer>
{
    [Fact]
    public async Task Wrong_tokens_past_the_allowance_are_answered_429_even_with_the_right_one()
    {
        var wrong = new Admin(fixture.Http, "guess");
        // Three wrong tokens are each told so and spend the allowance of 3; the fourth is turned
        // away with 429.
        for (int i = 0; i < 3; i++)
        {
            Assert.Equal(HttpStatusCode.Unauthorized, (await wrong.SendAsync(HttpMethod.Get, "/admin/cashouts")).Status);
        }
        Assert.Equal(HttpStatusCode.TooManyRequests, (await wrong.SendAsync(HttpMethod.Get, "/admin/cashouts")).Status);
        // The right token gets 429 as well, so once the allowance is spent the throttle answers
        // before the token counts.
        using var right = new HttpRequestMessage(HttpMethod.Get, "/admin/cashouts");
        right.Headers.Authorization = new AuthenticationHeaderValue("Bearer", ServerFixture<SqliteDatabase>.AdminToken);
        using var response = await fixture.Http.SendAsync(right);
        Assert.Equal(HttpStatusCode.TooManyRequests, response.StatusCode);
        // One minute divided by the 3 allowed failures: the wait until a single try is free again,
        // not until all of them are.
        Assert.Equal(TimeSpan.FromSeconds(20), response.Headers.RetryAfter?.Delta);
    }
}

/// <summary>Guesses sent together, on a server of this class's own (its class fixture) that allows three a minute.</summary>
public sealed class AdminGuessRaceTests(AdminThrottleServer fixture) : IClassFixture<AdminThrottleServer>
{
    [Fact]
    public async Task Right_tokens_take_nothing_and_a_hundred_wrong_ones_at_once_are_told_apart_at_most_three_times()
    {
        var right = new Admin(fixture.Http);
        // Ten is well past the allowance of 3, so a server that counted right tokens too would
        // fail here, or leave nothing for the guesses below.
        for (int i = 0; i < 10; i++)
        {
            Assert.Equal(HttpStatusCode.OK, (await right.SendAsync(HttpMethod.Get, "/admin/cashouts")).Status);
        }
        // All are started before any is awaited, so many are in flight together. A limiter that
        // checked its count and raised it in separate steps could let more than three through.
        var guesses = await Task.WhenAll(Enumerable.Range(0, 100).Select(i =>
            new Admin(fixture.Http, "guess " + i).SendAsync(HttpMethod.Get, "/admin/cashouts")));
        var told = guesses.Count(g => g.Status == HttpStatusCode.Unauthorized);
        // At least one guess must get a real answer, or the test would also pass on a server that
        // throttles everything.
        Assert.InRange(told, 1, 3);
        // Every guess not told apart is throttled; no other status may turn up.
        Assert.Equal(100 - told, guesses.Count(g => g.Status == HttpStatusCode.TooManyRequests));
    }
}
