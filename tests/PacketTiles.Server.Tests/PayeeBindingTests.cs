/*
 * Checks how a cash-out ties a player to one payee, through the device's routes, the operator's
 * routes and the database itself. The abstract class holds the tests and the two sealed classes at
 * the end run them on SQLite and PostgreSQL. A packet pays 1.5 yuan and an accepted cash-out takes
 * 1, which is where the expected balances come from.
 */
using System.Net;
using System.Text.Json;
using Dapper;
using PacketTiles.Server.Tests.Infrastructure;

namespace PacketTiles.Server.Tests;

/// <summary>
/// Whoever knows a device id speaks as its player, so the first accepted cash-out binds the payee: another payee
/// is refused and counted until an operator lifts the binding. A rejected order is over for good.
/// </summary>
public abstract class PayeeBindingTests<TDb>(ServerFixture<TDb> fixture) : IClassFixture<ServerFixture<TDb>>
    where TDb : TestDatabase, new()
{
    private const string BoundTip = "提现账户已绑定，请使用已绑定的姓名、支付宝账号和手机号";

    /// <summary>
    /// Asks the operator route, whose reply carries payeeBound and payeeRefusals; a cash-out reply
    /// has neither.
    /// </summary>
    private async Task<JsonElement> PlayerAsync(Device device) =>
        await new Admin(fixture.Http).OkAsync(HttpMethod.Get, $"/admin/players?package={device.Package}&udid={device.Udid}");

    [ServerFact]
    public async Task After_the_first_cash_out_another_payee_is_refused_and_counted_until_an_operator_unbinds()
    {
        // Three packets make 4.5 yuan. The three accepted cash-outs of this test bring it to 3.5,
        // 2.5 and 1.5, so the balance never becomes the reason for a refusal.
        var device = await fixture.NewPlayerWithPacketsAsync(3);
        Assert.True((await device.CashOutAsync(name: "张三", account: "zhangsan@example.com")).Json.GetProperty("isCash").GetBoolean());

        (string Name, string Account, string Phone)[] others = [("李四", "zhangsan@example.com", "13812345678"),
            ("张三", "thief@example.com", "13812345678"), ("张三", "zhangsan@example.com", "13900000000")];
        // Each entry differs from the bound payee in a single field, so a change of name, account
        // or phone alone must be enough for a refusal.
        foreach (var (name, account, phone) in others)
        {
            var refused = await device.CashOutAsync(name, account, phone);
            Assert.False(refused.Json.GetProperty("isCash").GetBoolean(), $"{name}/{account}/{phone}");
            Assert.Equal(BoundTip, refused.Json.GetProperty("TIP").GetString());
            Assert.Equal(3.5m, refused.Json.GetProperty("surplusCash").GetDecimal());
        }
        var player = await PlayerAsync(device);
        Assert.True(player.GetProperty("payeeBound").GetBoolean());
        Assert.Equal(others.Length, player.GetProperty("payeeRefusals").GetInt32());
        // the bound payee, with outer spaces, is still the same payee
        fixture.Clock.Advance(TimeSpan.FromSeconds(121));
        // At 121 seconds the window in which a repeated form returns its earlier order is over, so
        // this one is judged as a new request against the binding.
        Assert.True((await device.CashOutAsync(name: " 张三", account: "zhangsan@example.com ")).Json.GetProperty("isCash").GetBoolean());

        var unbound = await new Admin(fixture.Http).OkAsync(HttpMethod.Post, $"/admin/players/{player.GetProperty("id").GetInt64()}/payee/unbind");

        Assert.False(unbound.GetProperty("payeeBound").GetBoolean());
        // No clock step is needed: another name and account make another form, which the repeat
        // window does not cover.
        var other = await device.CashOutAsync(name: "李四", account: "lisi@example.com");
        Assert.True(other.Json.GetProperty("isCash").GetBoolean());
        Assert.Equal(1.5m, other.Json.GetProperty("surplusCash").GetDecimal());
        Assert.Equal(HttpStatusCode.NotFound, (await new Admin(fixture.Http).SendAsync(HttpMethod.Post, "/admin/players/999999999/payee/unbind")).Status);
    }

    [ServerFact]
    public async Task A_binding_stored_by_an_earlier_version_still_matches_its_payee_with_outer_spaces()
    {
        // the digest of 张三 / zhangsan@example.com / 13812345678 under the test key, as bindings have been stored
        var stored = Convert.FromHexString("f9164f9fd2e2e30cfb943f223bfa31490ab1ec948e9edcbb1dc888f5a765b3e8");
        var device = await fixture.NewPlayerWithPacketsAsync(1);
        var id = (await PlayerAsync(device)).GetProperty("id").GetInt64();
        // Writes the digest straight into the row, so the binding under test comes from storage
        // and not from a cash-out made by this server.
        await using (var db = fixture.Database.Open())
        {
            await db.ExecuteAsync("UPDATE players SET payee_mac = @stored, payee_bound_ms = 0 WHERE id = @id", new { stored, id });
        }

        // The wrong payee goes first, before any cash-out was accepted, so only the stored digest
        // can cause the refusal. It leaves the 1.5 yuan in place for the right payee.
        var other = await device.CashOutAsync(name: "李四");
        var same = await device.CashOutAsync(name: " 张三", account: "zhangsan@example.com ");

        Assert.Equal(BoundTip, other.Json.GetProperty("TIP").GetString());
        Assert.True(same.Json.GetProperty("isCash").GetBoolean());
    }

    [ServerFact]
    public async Task The_form_of_a_rejected_order_sent_again_is_never_answered_as_that_order()
    {
        var device = await fixture.NewPlayerWithPacketsAsync(1);
        var uuid = (await device.CashOutAsync()).Json.GetProperty("uuid").GetString();
        await new Admin(fixture.Http).OkAsync(HttpMethod.Post, $"/admin/cashouts/{uuid}/reject");

        // The clock has not moved, so the form is still inside the repeat window; only the
        // rejection can make it a new order.
        var again = await device.CashOutAsync();

        // the amount came back to the balance, so the form is a new request
        Assert.True(again.Json.GetProperty("isCash").GetBoolean());
        Assert.NotEqual(uuid, again.Json.GetProperty("uuid").GetString());
        // 1.5 less 1, plus the 1 returned by the rejection, less 1 again leaves 0.5.
        Assert.Equal(0.5m, again.Json.GetProperty("surplusCash").GetDecimal());
        await Books.AssertBalanceAsync(fixture.Database, device.Udid, 0.5m);
    }
}

public sealed class PayeeBindingOnSqlite(ServerFixture<SqliteDatabase> fixture) : PayeeBindingTests<SqliteDatabase>(fixture);

public sealed class PayeeBindingOnPostgres(ServerFixture<PostgresDatabase> fixture) : PayeeBindingTests<PostgresDatabase>(fixture);
