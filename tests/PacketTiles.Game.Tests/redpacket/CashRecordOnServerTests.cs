using System.Text;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Time.Testing;
using PacketTiles.Game.Config;
using PacketTiles.Game.Foundation;
using PacketTiles.Game.RedPacket;
using PacketTiles.Game.Tests.Hosting;
using PacketTiles.Protocol;
using PacketTiles.Runtime;
using PacketTiles.Server.Economy;

namespace PacketTiles.Game.Tests.RedPacket;

/// <summary>
/// The cash record against the real server, headless through the whole game: four orders of the player's, reviewed
/// by an operator between two openings of the record, each opening asking the server again. The player's clock is
/// five hours behind UTC, so the dates are the player's own, not the server's.
/// </summary>
public sealed class CashRecordOnServerTests
{
    const string Panels = "RedCanvas/RedPacket/";
    static readonly DateTimeOffset Placed = new(2024, 5, 1, 12, 0, 30, TimeSpan.Zero);
    static readonly TimeZoneInfo BehindUtc = TimeZoneInfo.CreateCustomTimeZone("UTC-5", TimeSpan.FromHours(-5), "UTC-5", "UTC-5");

    // one packet of 10 yuan, cash-outs of 2, and every form a new order
    static readonly Dictionary<string, string?> Economy = new()
    {
        ["Economy:CashOutYuan"] = "2",
        ["Economy:MinPacketFen"] = "1000",
        ["Economy:MaxPacketFen"] = "1000",
        ["Economy:ShareOfRemaining"] = "2",
        ["Economy:DuplicateWindowSeconds"] = "0",
    };

    /// <summary>What the record says in each language: the amount, the four states with their notes, the order number and the dates.</summary>
    public static TheoryData<string, string, string[], string?[], string, string[]> Languages => new()
    {
        {
            "cn", "2元", ["审核中", "未通过", "已通过", "已到账"], [null, "金额已退回您的余额", "等待打款", null], "订单号 ",
            ["2024/5/1 07:04 (UTC-5)", "2024/5/1 07:03 (UTC-5)", "2024/5/1 07:02 (UTC-5)", "2024/5/1 07:01 (UTC-5)"]
        },
        {
            "en", "¥2", ["Under review", "Rejected", "Approved", "Paid"], [null, "The amount went back to your balance", "Payment is on its way", null], "Order ",
            ["May 1, 2024 7:04 AM (UTC-5)", "May 1, 2024 7:03 AM (UTC-5)", "May 1, 2024 7:02 AM (UTC-5)", "May 1, 2024 7:01 AM (UTC-5)"]
        },
    };

    [Theory]
    [MemberData(nameof(Languages))]
    public async Task The_record_follows_each_order_from_review_to_payment_or_refund_and_takes_the_balance_with_it(
        string language, string amount, string[] states, string?[] notes, string numberPrefix, string[] dates)
    {
        var serverClock = new FakeTimeProvider(Placed);
        var clock = new FakeTimeProvider(Placed);
        clock.SetLocalTimeZone(BehindUtc);
        await using var game = GameOnServer.Start(Economy, language: language, clock: clock, serverClock: serverClock);
        ServedWithoutAds.Write(game.ServerDir, 2);
        var udid = Guid.NewGuid().ToString("D") + "-1714564830000";
        // the installation's orders, one a minute, before this start of the game: 10 yuan, 2 left after four
        var orders = await PlaceOrdersAsync(game.ServerUrl, udid, AppConfig.Instance.applicationID, serverClock, 4);
        orders.Reverse();

        game.Play($"""
            pref string {GameUtils.CommonUtils_UDID} {udid}
            start
            settle
            click {Panels}Parent/GetCash
            wait 1
            click {Panels}haveOpen/Envelope/cashRecordBtn/getCashRecordButton
            settle
            wait 1
            """);
        var red = RedPacketManager.Instance;
        int playerId = red.playerId;

        Assert.True(red.cashRecord.activeSelf);
        Assert.Equal(Enumerable.Repeat(states[0], 4), red.recordRows.Select(r => r.state.text));
        Assert.Equal(2f, red.GetPlayerMoney());

        var admin = game.Server.Services.GetRequiredService<AdminService>();
        var (paid, approved, rejected) = (orders[3], orders[2], orders[1]);
        Assert.Equal(ReviewOutcome.Done, (await admin.ReviewAsync(paid, approve: true, "test", default)).Outcome);
        Assert.Equal(ReviewOutcome.Done, await admin.MarkPaidAsync(paid, "alipay-0001", "test", default));
        Assert.Equal(ReviewOutcome.Done, (await admin.ReviewAsync(approved, approve: true, "test", default)).Outcome);
        Assert.Equal(ReviewOutcome.Done, (await admin.ReviewAsync(rejected, approve: false, "test", default)).Outcome);
        game.Play($"""
            click {Panels}cashRecord/Card/Close
            wait 1
            click {Panels}haveOpen/Envelope/cashRecordBtn/getCashRecordButton
            settle
            wait 1
            """);

        // newest first, each with its own amount, state, date and number; the rejected one tells of the refund
        var rows = red.recordRows;
        Assert.Equal(Enumerable.Repeat(amount, 4), rows.Select(r => r.amount.text));
        Assert.Equal(states, rows.Select(r => r.state.text));
        Assert.Equal(dates, rows.Select(r => r.date.text));
        Assert.Equal(orders.Select(uuid => numberPrefix + uuid[..8] + playerId), rows.Select(r => r.number.text));
        Assert.Equal(notes, rows.Select(r => r.note.gameObject.activeSelf ? r.note.text : null));
        Assert.False(red.recordStatus.gameObject.activeSelf || red.recordPager.activeSelf || red.recordNewest.gameObject.activeSelf);
        // the refund is in the stored balance at once, not at the next login
        Assert.Equal(4f, red.GetPlayerMoney());
    }

    /// <summary>A packet and then cash-outs of the installation, through the reward protocol as the game speaks it; their uuids in order.</summary>
    static async Task<List<string>> PlaceOrdersAsync(string serverUrl, string udid, string package, FakeTimeProvider serverClock, int count)
    {
        using var http = new HttpClient { BaseAddress = new Uri(serverUrl) };
        async Task<string> Post(string route, string json)
        {
            using var request = new HttpRequestMessage(HttpMethod.Post, RewardRoutes.Group + "/" + route)
            {
                Content = new ByteArrayContent(RewardFraming.Frame(Encoding.UTF8.GetBytes(json))),
            };
            request.Headers.Add(RewardHeaders.GamePackage, package);
            request.Headers.Add(RewardHeaders.DeviceUdid, udid);
            using var response = await http.SendAsync(request);
            response.EnsureSuccessStatusCode();
            return await response.Content.ReadAsStringAsync();
        }
        await Post(RewardRoutes.LookAd, """{"currentPassedID":-1}""");
        await Post(RewardRoutes.Cash, "{}");
        var orders = new List<string>();
        for (var i = 0; i < count; i++)
        {
            serverClock.Advance(TimeSpan.FromMinutes(1));
            var reply = ProtocolJson.TryRead<CashTriggerReply>(Encoding.UTF8.GetBytes(await Post(RewardRoutes.CashTrigger,
                """{"cashNum":2,"aliPayAccount":"zhang@example.com","phoneNumber":"13812345678","realName":"张三"}""")))!;
            Assert.True(reply.isCash);
            orders.Add(reply.uuid);
        }
        return orders;
    }
}
