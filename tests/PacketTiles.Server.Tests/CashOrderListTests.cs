/*
 * Checks the cash order list a device receives: its order, its limit of twenty, its total and the
 * balance beside it. Orders are placed through the device's own cash-out call, with the test clock
 * moved on between them, and reviewed through AdminService taken from the running server. The
 * tests share one server and database, so each creates its own player and the totals count that
 * player's orders alone.
 */
using System.Text.Json;
using Dapper;
using Microsoft.Extensions.DependencyInjection;
using PacketTiles.Server.Economy;
using PacketTiles.Server.Tests.Infrastructure;

namespace PacketTiles.Server.Tests;

/// <summary>"cash/orders/v2": a player's orders with their review states, newest first, and the balance, on one backend.</summary>
public abstract class CashOrderListTests<TDb>(ServerFixture<TDb> fixture) : IClassFixture<ServerFixture<TDb>>
    where TDb : TestDatabase, new()
{
    private static readonly TimeSpan PastRepeatWindow = TimeSpan.FromSeconds(121);

    private AdminService Admin => fixture.Server.Services.GetRequiredService<AdminService>();

    /// <summary>
    /// Flattens an order into a tuple so that whole lists can be compared by value. A missing
    /// property throws instead of comparing as empty.
    /// </summary>
    private static (string Uuid, decimal Amount, long Created, string Status, bool Paid) Order(JsonElement order) =>
        (order.GetProperty("uuid").GetString()!, order.GetProperty("cashNum").GetDecimal(), order.GetProperty("createTime").GetInt64(),
            order.GetProperty("status").GetString()!, order.GetProperty("paid").GetBoolean());

    /// <summary>Cash-outs of 1 yuan, the same payee each time, each past the window that would repeat the one before.</summary>
    private async Task<List<(string Uuid, long Created)>> CashOutsAsync(Device device, int count)
    {
        var orders = new List<(string, long)>();
        for (int i = 0; i < count; i++)
        {
            // Advancing before each order also sets the creation times 121 seconds apart, so
            // newest first has only one right answer.
            fixture.Clock.Advance(PastRepeatWindow);
            var cash = await device.CashOutAsync();
            Assert.True(cash.Json.GetProperty("isCash").GetBoolean());
            // The reading is later compared with the served createTime to the millisecond, so
            // nothing may advance the clock between the cash-out and this line.
            orders.Add((cash.Json.GetProperty("uuid").GetString()!, fixture.Clock.GetUtcNow().ToUnixTimeMilliseconds()));
        }
        return orders;
    }

    [ServerFact]
    public async Task A_player_without_orders_gets_the_balance_and_an_empty_list()
    {
        var device = await fixture.NewPlayerWithPacketsAsync(1);

        var reply = await device.CashOrdersAsync();

        // Comparing the raw text fixes the property order and the number format as well: one
        // packet is worth 1.5, and a device that has not logged in here gets the same shape with
        // 0.
        Assert.Equal("""{"sumCash":1.5,"orders":[],"total":0}""", reply.Text);
        Assert.Equal("""{"sumCash":0,"orders":[],"total":0}""", (await fixture.NewDevice().CashOrdersAsync()).Text);
    }

    [ServerFact]
    public async Task Orders_in_every_state_come_newest_first_with_the_balance_a_rejection_refunded()
    {
        var device = await fixture.NewPlayerWithPacketsAsync(4);
        var placed = await CashOutsAsync(device, 4);
        // The orders were placed oldest first, so index 0 must come last in the reply.
        var (paid, approved, rejected, pending) = (placed[0].Uuid, placed[1].Uuid, placed[2].Uuid, placed[3].Uuid);
        Assert.Equal(ReviewOutcome.Done, (await Admin.ReviewAsync(paid, approve: true, "test", default)).Outcome);
        // Payment is marked only after the approval above. It leaves the status at "approved" and
        // shows in the paid flag alone.
        Assert.Equal(ReviewOutcome.Done, await Admin.MarkPaidAsync(paid, "alipay-0001", "test", default));
        Assert.Equal(ReviewOutcome.Done, (await Admin.ReviewAsync(approved, approve: true, "test", default)).Outcome);
        Assert.Equal(ReviewOutcome.Done, (await Admin.ReviewAsync(rejected, approve: false, "test", default)).Outcome);

        var reply = await device.CashOrdersAsync();

        Assert.Equal(["sumCash", "orders", "total"], reply.Json.EnumerateObject().Select(p => p.Name));
        // 6 yuan of packets, four cash-outs of 1, one of them back
        Assert.Equal((3m, 4), (reply.Json.GetProperty("sumCash").GetDecimal(), reply.Json.GetProperty("total").GetInt32()));
        // Login reports the balance too, and both replies must agree after the refund.
        Assert.Equal(3m, (await device.LoginAsync()).Json.GetProperty("sumCash").GetDecimal());
        var orders = reply.Json.GetProperty("orders").EnumerateArray().ToList();
        // The exact name list makes the test fail if a further column of the order, such as the
        // payee's name or phone number, enters the reply.
        Assert.All(orders, o => Assert.Equal(["uuid", "cashNum", "createTime", "status", "paid"], o.EnumerateObject().Select(p => p.Name)));
        Assert.Equal(
            [
                (pending, 1m, placed[3].Created, "pending review", false),
                (rejected, 1m, placed[2].Created, "rejected", false),
                (approved, 1m, placed[1].Created, "approved", false),
                (paid, 1m, placed[0].Created, "approved", true),
            ],
            orders.Select(Order));
    }

    [ServerFact]
    public async Task The_list_holds_the_newest_twenty_orders_and_counts_them_all()
    {
        var device = await fixture.NewPlayerWithPacketsAsync(2);
        // One real cash-out serves as the template for the rows inserted below.
        var (source, created) = (await CashOutsAsync(device, 1))[0];
        // 24 more of the same player, placed before and after the first
        var offsets = Enumerable.Range(-12, 25).Where(o => o != 0).ToList();
        await using (var db = fixture.Database.Open())
        {
            foreach (var offset in offsets)
            {
                // Copying the stored row keeps its other columns valid and changes only the uuid
                // and the time. No cash-out runs, so neither the clock nor the balance moves.
                await db.ExecuteAsync(
                    "INSERT INTO cash_orders (uuid, player_id, amount_fen, created_ms, status, form_mac, real_name, phone_number, payout_account)"
                    + " SELECT @uuid, player_id, amount_fen, created_ms + @offset, status, form_mac, real_name, phone_number, payout_account"
                    + " FROM cash_orders WHERE uuid = @source",
                    new { uuid = Guid.NewGuid().ToString("N"), offset = offset * 1000L, source });
            }
        }

        var reply = await device.CashOrdersAsync();

        Assert.Equal(25, reply.Json.GetProperty("total").GetInt32());
        var times = reply.Json.GetProperty("orders").EnumerateArray().Select(o => o.GetProperty("createTime").GetInt64());
        // The 25 orders lie one second apart at offsets -12 to 12. The newest twenty are 12 down
        // to -7, so -8 to -12 are left out of the list but still counted in the total.
        var newest = offsets.Append(0).Select(o => created + o * 1000L).OrderDescending().Take(20);
        Assert.Equal(newest, times);
    }
}

public sealed class CashOrderListOnSqlite(ServerFixture<SqliteDatabase> fixture) : CashOrderListTests<SqliteDatabase>(fixture);

public sealed class CashOrderListOnPostgres(ServerFixture<PostgresDatabase> fixture) : CashOrderListTests<PostgresDatabase>(fixture);
