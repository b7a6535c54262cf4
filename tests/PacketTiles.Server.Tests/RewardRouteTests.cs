/*
 * Walks a device through the reward routes and checks status, member names and amounts of the
 * replies. The tests share one server and one clock per class, so each takes a new device and only
 * ever moves the clock forward. The usual path is to advance the clock, look at an ad to be
 * granted a packet, open it for 1.5 yuan and cash out 1 yuan, which needs a balance above 1. The
 * abstract class holds all tests, and the sealed classes at the end run them on SQLite and
 * PostgreSQL.
 */
using System.Net;
using System.Text.Json;
using PacketTiles.Server.Tests.Infrastructure;

namespace PacketTiles.Server.Tests;

/// <summary>Every reward route and its reply members, on one backend.</summary>
public abstract class RewardRouteTests<TDb>(ServerFixture<TDb> fixture) : IClassFixture<ServerFixture<TDb>>
    where TDb : TestDatabase, new()
{
    /// <summary>
    /// Longer than the wait between two grants, which is over 10 seconds and not more than 31.
    /// </summary>
    private static readonly TimeSpan PastInterval = TimeSpan.FromSeconds(31);

    /// <summary>
    /// Names in the order in which the reply writes them, so comparing with a list also fixes their
    /// order.
    /// </summary>
    private static string[] Members(Reply reply) => reply.Json.EnumerateObject().Select(p => p.Name).ToArray();

    [ServerFact]
    public async Task Login_answers_the_player_record_as_plain_json_with_exact_member_names()
    {
        var device = fixture.NewDevice();
        var reply = await device.LoginAsync();
        Assert.Equal(HttpStatusCode.OK, reply.Status);
        Assert.Equal("application/json", reply.ContentType);
        // Requests may end in zero bytes, but the reply must not.
        Assert.DoesNotContain('\0', reply.Text);
        Assert.Equal(["id", "hasRedPacket", "sumCash", "maxPassedID", "surplusTurntableNum"], Members(reply));
        Assert.True(reply.Json.GetProperty("id").GetInt32() > 0);
        Assert.False(reply.Json.GetProperty("hasRedPacket").GetBoolean());
        Assert.Equal(0, reply.Json.GetProperty("sumCash").GetDecimal());
    }

    [ServerFact]
    public async Task A_body_with_or_without_the_four_zero_bytes_is_the_same_request()
    {
        var device = fixture.NewDevice();
        var framed = await device.PostAsync("login", "{}", zeros: true);
        var plain = await device.PostAsync("login", "{}", zeros: false);
        Assert.Equal(HttpStatusCode.OK, framed.Status);
        Assert.Equal(HttpStatusCode.OK, plain.Status);
        // The same id shows that both bodies were read as a request of the same player, not merely
        // accepted.
        Assert.Equal(framed.Json.GetProperty("id").GetInt32(), plain.Json.GetProperty("id").GetInt32());
    }

    [ServerFact]
    public async Task Login_and_first_look_ad_sent_together_make_one_player()
    {
        var device = fixture.NewDevice();
        // Four requests race to be the first of an unknown device, so both routes may try to
        // create the player at the same moment.
        var both = await Task.WhenAll(device.LoginAsync(), device.LookAdAsync(), device.LoginAsync(), device.LookAdAsync());
        Assert.All(both, r => Assert.Equal(HttpStatusCode.OK, r.Status));
        // Even positions hold the logins; look-ad replies carry hasRedPacket only and would have
        // no id to read.
        var ids = both.Where((_, i) => i % 2 == 0).Select(r => r.Json.GetProperty("id").GetInt32()).Distinct();
        Assert.Single(ids);
        var again = await device.LoginAsync();
        Assert.Equal(ids.Single(), again.Json.GetProperty("id").GetInt32());
        // The clock was not moved: the first look-ad of a new player is granted at once, and the
        // login shows the waiting packet.
        Assert.True(again.Json.GetProperty("hasRedPacket").GetBoolean());
    }

    [ServerFact]
    public async Task Look_ad_grants_a_packet_then_refuses_until_the_server_interval_has_passed()
    {
        var device = fixture.NewDevice();
        fixture.Clock.Advance(PastInterval);
        var first = await device.LookAdAsync();
        Assert.Equal(["hasRedPacket"], Members(first));
        Assert.True(first.Json.GetProperty("hasRedPacket").GetBoolean());
        // while the packet waits, look-ad says so
        Assert.True((await device.LookAdAsync()).Json.GetProperty("hasRedPacket").GetBoolean());
        // The packet has to be opened first, because look-ad answers true for as long as one is
        // waiting, whatever the interval.
        Assert.Equal(HttpStatusCode.OK, (await device.OpenAsync()).Status);
        Assert.False((await device.LookAdAsync()).Json.GetProperty("hasRedPacket").GetBoolean());
        fixture.Clock.Advance(TimeSpan.FromSeconds(10));
        Assert.False((await device.LookAdAsync()).Json.GetProperty("hasRedPacket").GetBoolean());
        // 10 and 21 seconds make 31 since the grant, which is past the interval.
        fixture.Clock.Advance(TimeSpan.FromSeconds(21));
        Assert.True((await device.LookAdAsync()).Json.GetProperty("hasRedPacket").GetBoolean());
    }

    [ServerFact]
    public async Task Grants_stop_at_the_daily_cap_and_start_again_the_next_day()
    {
        var device = fixture.NewDevice();
        // Five grants are the daily cap. Each packet is opened straight away, since a waiting one
        // would make the next look-ad answer true without a new grant.
        for (int i = 0; i < 5; i++)
        {
            fixture.Clock.Advance(PastInterval);
            Assert.True((await device.LookAdAsync()).Json.GetProperty("hasRedPacket").GetBoolean());
            Assert.Equal(HttpStatusCode.OK, (await device.OpenAsync()).Status);
        }
        // The interval has passed again and no packet is waiting, so only the cap can refuse.
        fixture.Clock.Advance(PastInterval);
        Assert.False((await device.LookAdAsync()).Json.GetProperty("hasRedPacket").GetBoolean());
        // Adding a full day changes the date whatever time the shared clock shows.
        fixture.Clock.Advance(TimeSpan.FromDays(1));
        Assert.True((await device.LookAdAsync()).Json.GetProperty("hasRedPacket").GetBoolean());
    }

    [ServerFact]
    public async Task Open_answers_the_amount_and_balance_once_and_204_when_no_packet_waits()
    {
        var device = fixture.NewDevice();
        // The device has not logged in or looked at an ad yet; opening is still answered with 204
        // and not with an error.
        Assert.Equal(HttpStatusCode.NoContent, (await device.OpenAsync()).Status);
        fixture.Clock.Advance(PastInterval);
        await device.LookAdAsync();
        var opened = await device.OpenAsync();
        Assert.Equal(["redMoney", "sumCash", "hasRedPacket", "isIndulge"], Members(opened));
        Assert.Equal(1.5m, opened.Json.GetProperty("redMoney").GetDecimal());
        Assert.Equal(1.5m, opened.Json.GetProperty("sumCash").GetDecimal());
        Assert.False(opened.Json.GetProperty("hasRedPacket").GetBoolean());
        // The first open used up the packet, so a repeated request cannot pay it twice.
        var again = await device.OpenAsync();
        Assert.Equal(HttpStatusCode.NoContent, again.Status);
        Assert.Equal("", again.Text);
    }

    [ServerFact]
    public async Task A_full_cycle_twice_adds_both_packets_to_the_balance()
    {
        var device = fixture.NewDevice();
        // Round 1 logs in with 0 and ends with 1.5; round 2 logs in with 1.5 and ends with 3.0.
        for (int round = 1; round <= 2; round++)
        {
            var login = await device.LoginAsync();
            Assert.Equal((round - 1) * 1.5m, login.Json.GetProperty("sumCash").GetDecimal());
            fixture.Clock.Advance(PastInterval);
            Assert.True((await device.LookAdAsync()).Json.GetProperty("hasRedPacket").GetBoolean());
            // Login has to report the waiting packet as well, so that a game restarted before
            // opening it still learns of it.
            Assert.True((await device.LoginAsync()).Json.GetProperty("hasRedPacket").GetBoolean());
            var opened = await device.OpenAsync();
            Assert.Equal(round * 1.5m, opened.Json.GetProperty("sumCash").GetDecimal());
        }
        Assert.Equal(3.0m, (await device.LoginAsync()).Json.GetProperty("sumCash").GetDecimal());
    }

    [ServerFact]
    public async Task Game_pass_keeps_the_highest_passed_level_and_turntable_has_no_spins()
    {
        var device = fixture.NewDevice();
        var pass = await device.PostAsync("game/pass/v2", """{"passedID":7}""");
        Assert.Equal(7, pass.Json.GetProperty("maxPassedID").GetInt32());
        // A lower level sent later must not replace the 7, which the following login reads back
        // from the stored player.
        await device.PostAsync("game/pass/v2", """{"passedID":3}""");
        Assert.Equal(7, (await device.LoginAsync()).Json.GetProperty("maxPassedID").GetInt32());
        var turntable = await device.PostAsync("turntable/trigger/v2", "{}");
        Assert.Equal(HttpStatusCode.OK, turntable.Status);
        Assert.Equal(0, turntable.Json.GetProperty("surplusTurntableNum").GetInt32());
    }

    [ServerFact]
    public async Task Cash_out_above_the_amount_makes_one_pending_order_and_the_record_shows_it()
    {
        var device = fixture.NewDevice();
        // Without an order the record is an empty 204, which later tests use to show that a
        // refusal stored nothing.
        Assert.Equal(HttpStatusCode.NoContent, (await device.CashRecordAsync()).Status);
        fixture.Clock.Advance(PastInterval);
        await device.LookAdAsync();
        await device.OpenAsync();
        var cash = await device.CashOutAsync();
        Assert.Equal(["isCash", "surplusCash", "uuid", "TIP"], Members(cash));
        Assert.True(cash.Json.GetProperty("isCash").GetBoolean());
        // 1.5 less the 1 yuan paid out.
        Assert.Equal(0.5m, cash.Json.GetProperty("surplusCash").GetDecimal());
        var uuid = cash.Json.GetProperty("uuid").GetString()!;
        Assert.True(uuid.Length >= 8);

        var record = await device.CashRecordAsync();
        Assert.Equal(["uuid", "cashNum", "createTime"], Members(record));
        Assert.Equal(uuid, record.Json.GetProperty("uuid").GetString());
        Assert.Equal(1, record.Json.GetProperty("cashNum").GetInt32());
        // createTime is a string of Unix milliseconds. It can be compared exactly because the test
        // clock stands still between the order and this line.
        Assert.Equal(fixture.Clock.GetUtcNow().ToUnixTimeMilliseconds().ToString(System.Globalization.CultureInfo.InvariantCulture),
            record.Json.GetProperty("createTime").GetString());

        // the same form again within the window is the same order, not a second one
        var repeat = await device.CashOutAsync();
        Assert.True(repeat.Json.GetProperty("isCash").GetBoolean());
        Assert.Equal(uuid, repeat.Json.GetProperty("uuid").GetString());
        // A repeat answered as the first order must not take the amount again, so the balance
        // stays at 0.5.
        Assert.Equal(0.5m, repeat.Json.GetProperty("surplusCash").GetDecimal());

        // another form: the balance no longer exceeds the amount
        var refused = await device.CashOutAsync(name: "李四");
        Assert.False(refused.Json.GetProperty("isCash").GetBoolean());
        // The first cash-out bound 张三, yet 李四 gets the tip about the balance: a balance that is
        // too low is reported before a payee that does not match.
        Assert.Equal("余额需超过1元才能提现", refused.Json.GetProperty("TIP").GetString());
        Assert.Equal(0.5m, refused.Json.GetProperty("surplusCash").GetDecimal());
    }

    [ServerFact]
    public async Task Cash_out_with_a_balance_not_above_the_amount_is_refused_with_a_tip()
    {
        var device = fixture.NewDevice();
        // A new player has a balance of 0. The refusal is still a 200 reply with all members, its
        // uuid empty and the reason in TIP.
        var refused = await device.CashOutAsync();
        Assert.Equal(HttpStatusCode.OK, refused.Status);
        Assert.False(refused.Json.GetProperty("isCash").GetBoolean());
        Assert.Equal("", refused.Json.GetProperty("uuid").GetString());
        Assert.Contains("元", refused.Json.GetProperty("TIP").GetString());
        Assert.Equal(HttpStatusCode.NoContent, (await device.CashRecordAsync()).Status);
    }

    [ServerFact]
    public async Task Cash_out_with_a_balance_of_exactly_the_amount_is_refused_and_changes_nothing()
    {
        // Two packets make 3.0; two cash-outs bring it to 2.0 and then to exactly 1.0, the edge
        // this test is about.
        var device = await fixture.NewPlayerWithPacketsAsync(2);
        Assert.Equal(2.0m, (await device.CashOutAsync()).Json.GetProperty("surplusCash").GetDecimal());
        // the same payee again, once the repeated-form window is over
        fixture.Clock.Advance(TimeSpan.FromSeconds(121));
        var last = await device.CashOutAsync();
        Assert.Equal(1.0m, last.Json.GetProperty("surplusCash").GetDecimal());
        // Kept as whole text, so the last comparison notices a change in any member of the record.
        var record = (await device.CashRecordAsync()).Text;

        // Another name is needed: the form just sent would fall into the repeat window and return
        // the last order, with no look at the balance.
        var refused = await device.CashOutAsync(name: "王五");

        Assert.False(refused.Json.GetProperty("isCash").GetBoolean());
        Assert.Equal("余额需超过1元才能提现", refused.Json.GetProperty("TIP").GetString());
        Assert.Equal("", refused.Json.GetProperty("uuid").GetString());
        Assert.Equal(1.0m, refused.Json.GetProperty("surplusCash").GetDecimal());
        Assert.Equal(1.0m, (await device.LoginAsync()).Json.GetProperty("sumCash").GetDecimal());
        Assert.Equal(record, (await device.CashRecordAsync()).Text);
    }

    [ServerFact]
    public async Task The_same_form_again_is_the_first_order_for_120_seconds_of_server_time_and_a_new_order_after()
    {
        var device = await fixture.NewPlayerWithPacketsAsync(2);
        var first = await device.CashOutAsync();
        var uuid = first.Json.GetProperty("uuid").GetString();
        Assert.Equal(2.0m, first.Json.GetProperty("surplusCash").GetDecimal());
        (int AfterSeconds, bool SameOrder, decimal Balance)[] repeats = [(1, true, 2.0m), (119, true, 2.0m), (121, false, 1.0m)];
        // AfterSeconds counts from the first order, so the clock moves by the differences: 1, then
        // 118, then 2 seconds.
        var elapsed = 0;
        foreach (var (after, sameOrder, balance) in repeats)
        {
            fixture.Clock.Advance(TimeSpan.FromSeconds(after - elapsed));
            elapsed = after;

            var repeat = await device.CashOutAsync();

            Assert.True(repeat.Json.GetProperty("isCash").GetBoolean(), $"after {after} s");
            // At 1 and 119 seconds the first uuid returns and the balance stays at 2.0; at 121 a
            // new order takes it to 1.0. The repeat at 119 did not restart the window, or the one
            // at 121 would still be inside it.
            Assert.Equal(sameOrder, uuid == repeat.Json.GetProperty("uuid").GetString());
            Assert.Equal(balance, repeat.Json.GetProperty("surplusCash").GetDecimal());
        }
    }

    // a form that names no amount (0) asks for none: only the amount this server pays is paid
    [ServerFact]
    public async Task Cash_out_of_another_amount_than_the_servers_is_refused_with_the_amount_it_pays()
    {
        var device = fixture.NewDevice();
        fixture.Clock.Advance(PastInterval);
        await device.LookAdAsync();
        await device.OpenAsync();
        // 1.01 is only just off the 1 yuan paid, and float.MaxValue lies beyond the range of
        // decimal, so it must be refused without a failed conversion.
        foreach (var amount in new[] { 0f, 30f, 1.01f, float.MaxValue })
        {
            var refused = await device.CashOutAsync(amount: amount);
            Assert.Equal(HttpStatusCode.OK, refused.Status);
            Assert.False(refused.Json.GetProperty("isCash").GetBoolean(), $"{amount}");
            Assert.Equal("提现金额为1元，请重新进入游戏后再试", refused.Json.GetProperty("TIP").GetString());
            // The balance of 1.5 would be enough for a cash-out, so only the amount asked for can
            // be the reason, and nothing is taken.
            Assert.Equal(1.5m, refused.Json.GetProperty("surplusCash").GetDecimal());
        }
        Assert.Equal(HttpStatusCode.NoContent, (await device.CashRecordAsync()).Status);
    }

    [ServerFact]
    public async Task Form_checks_refuse_with_the_games_own_tips_and_change_nothing()
    {
        // The device is given 1.5 yuan first, so a valid form would be paid and each refusal below
        // is due to the form.
        var device = fixture.NewDevice();
        fixture.Clock.Advance(PastInterval);
        await device.LookAdAsync();
        await device.OpenAsync();
        (string Name, string Account, string Phone, string Tip)[] cases =
        [
            ("", "a@b.cn", "13812345678", "请输入姓名"),
            ("", "", "", "请输入姓名"),
            ("张三", "", "13812345678", "请输入支付宝账号"),
            (" ", "a@b.cn", "13812345678", "请输入姓名"),
            ("\u200B", "a@b.cn", "13812345678", "请输入姓名"),
            ("\u3164", "a@b.cn", "13812345678", "请输入姓名"),
            (new string('张', 65), "a@b.cn", "13812345678", "请输入姓名"),
            ("张三", "\u202Emoc.elpmaxe@bob", "13812345678", "请输入支付宝账号"),
            ("张三", "a@b.cn\n", "13812345678", "请输入支付宝账号"),
            ("张三", "a@b.cn", "", "请输入手机号"),
            ("张三", "a@b.cn", "1381234567", "请输入正确的手机号"),
            ("张三", "a@b.cn", "138123456789", "请输入正确的手机号"),
            ("张三", "a@b.cn", "1381234567x", "请输入正确的手机号"),
        ];
        // With all fields empty the name is reported first. A name of blanks, of invisible
        // characters or of 65 characters gets the same tip as a missing one. An account with a
        // direction override or a line break is refused, although outer spaces are accepted. An
        // empty phone has a tip of its own, while 10 digits, 12 digits or a letter among 11
        // characters get the one about a correct number.
        foreach (var (name, account, phone, tip) in cases)
        {
            var reply = await device.CashOutAsync(name, account, phone);
            Assert.Equal(HttpStatusCode.OK, reply.Status);
            Assert.False(reply.Json.GetProperty("isCash").GetBoolean(), $"{name}/{account}/{phone}");
            Assert.Equal(tip, reply.Json.GetProperty("TIP").GetString());
        }
        // No order was stored and the balance still stands at 1.5, so none of the refused forms
        // left a trace.
        Assert.Equal(HttpStatusCode.NoContent, (await device.CashRecordAsync()).Status);
        Assert.Equal(1.5m, (await device.LoginAsync()).Json.GetProperty("sumCash").GetDecimal());
    }

    [ServerFact]
    public async Task Players_are_kept_apart_by_package_and_device()
    {
        var a = fixture.NewDevice("same-device");
        // Built directly because it needs another package with the same device id; the pair of
        // both identifies a player.
        var b = new Device(fixture.Http, "same-device", "com.other.game");
        var idA = (await a.LoginAsync()).Json.GetProperty("id").GetInt32();
        var idB = (await b.LoginAsync()).Json.GetProperty("id").GetInt32();
        Assert.NotEqual(idA, idB);
    }

    [ServerFact]
    public async Task Health_reports_the_storage()
    {
        var reply = await fixture.Http.GetAsync("/health");
        Assert.Equal(HttpStatusCode.OK, reply.StatusCode);
        using var json = JsonDocument.Parse(await reply.Content.ReadAsStringAsync());
        // The expected name comes from the test database, so the same test holds for both
        // backends.
        Assert.Equal(fixture.Database.Storage, json.RootElement.GetProperty("storage").GetString());
    }
}

public sealed class RewardRoutesOnSqlite(ServerFixture<SqliteDatabase> fixture) : RewardRouteTests<SqliteDatabase>(fixture);

public sealed class RewardRoutesOnPostgres(ServerFixture<PostgresDatabase> fixture) : RewardRouteTests<PostgresDatabase>(fixture);
