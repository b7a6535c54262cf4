/*
 * Checks the reward protocol in both directions by a round trip compared as text. A request goes
 * from the game's record through its framing into the server's reader, and is then written again
 * with ProtocolJson. A reply goes through the server's JSON result into the game's reader, and is
 * written again the same way. Comparing text and not objects makes a lost, renamed or reordered
 * member fail the test. No network is involved: both directions run over an in-memory HttpContext.
 */
using System.Text;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using PacketTiles.Game.Config;
using PacketTiles.Game.RedPacket;
using PacketTiles.Game.RedPacket.Net;
using PacketTiles.Game.Tests.Board;
using PacketTiles.Protocol;
using PacketTiles.Server.Endpoints;
using static PacketTiles.Game.RedPacket.RedPacketManager;

namespace PacketTiles.Game.Tests.RedPacket;

/// <summary>
/// Every request as the game writes it, read by the server's own reader, and every reply the game reads, as the
/// server writes it: both ends agree on every member, its name, order and value.
/// </summary>
public sealed class WireTests : IDisposable
{
    /// <summary>
    /// Started before each test body, so the application id and UDID used below are read while a
    /// game session is up.
    /// </summary>
    readonly BoardSession _game = BoardSession.Start();

    public void Dispose() => _game.Dispose();

    // {udid} and {package} stand for this installation's values
    public static TheoryData<string, string> Requests => new()
    {
        { RewardRoutes.Login, """{"device":"android","deviceidfa":"a1b2c3d4e5f60718","appversion":"1.0.0","deviceudid":"{udid}","gamePackage":"{package}"}""" },
        { RewardRoutes.LookAd, """{"currentPassedID":-1}""" },
        { RewardRoutes.Cash, "{}" },
        { RewardRoutes.GamePass, """{"passedID":12}""" },
        { RewardRoutes.TurnTableTrigger, "{}" },
        { RewardRoutes.CashTrigger, """{"cashNum":30,"aliPayAccount":"zhang@example.com","phoneNumber":"13812345678","realName":"张三"}""" },
        { RewardRoutes.CashRecord, "{}" },
        { RewardRoutes.CashOrders, "{}" },
    };

    /// <summary>
    /// The arguments are only what a caller supplies: the cash-out gets account, phone and name,
    /// while the cashNum of 30 in its expected JSON has to come from the game itself. A route
    /// without an arm throws, so a row added to Requests needs one here as well.
    /// </summary>
    static CGBase ClientRequest(string route) => route switch
    {
        RewardRoutes.Login => new CGLogin("android", "a1b2c3d4e5f60718", "1.0.0"),
        RewardRoutes.LookAd => new CGLookAd(-1),
        RewardRoutes.Cash => new CGCash(),
        RewardRoutes.GamePass => new CGGamePass(12),
        RewardRoutes.TurnTableTrigger => new CGTurnTableTrigger(),
        RewardRoutes.CashTrigger => new CGCashTrigger("zhang@example.com", "13812345678", "张三"),
        RewardRoutes.CashRecord => new CGCashRecord(),
        RewardRoutes.CashOrders => new CGCashOrders(),
        _ => throw new ArgumentException(route),
    };

    // the server's reader of each route, over a request with the game's headers and this body
    static async Task<object> ServerRead(string route, byte[] body)
    {
        var http = new DefaultHttpContext();
        http.Request.Method = "POST";
        // The same two values stand in the login body as gamePackage and deviceudid, so headers
        // and body agree.
        http.Request.Headers[RewardHeaders.GamePackage] = AppConfig.Instance.applicationID;
        http.Request.Headers[RewardHeaders.DeviceUdid] = NetworkManager.GetUDID();
        // DefaultHttpContext does not work out the length from the body stream, so it is set by
        // hand to the framed size.
        http.Request.ContentLength = body.Length;
        http.Request.Body = new MemoryStream(body);
        // Checks Problem before handing out the body, so a refused request fails with the reader's
        // own reason and not later as a text difference. Returns object so that the arms below
        // share one type.
        async Task<object> Read<T>() where T : class
        {
            var request = await RewardRequestReader.ReadAsync<T>(http, 64 * 1024, CancellationToken.None);
            Assert.Null(request.Problem);
            return request.Body;
        }
        // The default arm serves the routes whose body is {}; a new route with members needs its
        // own arm and request type.
        return route switch
        {
            RewardRoutes.Login => await Read<LoginRequest>(),
            RewardRoutes.LookAd => await Read<LookAdRequest>(),
            RewardRoutes.GamePass => await Read<GamePassRequest>(),
            RewardRoutes.CashTrigger => await Read<CashTriggerRequest>(),
            _ => await Read<EmptyRequest>(),
        };
    }

    [Theory]
    [MemberData(nameof(Requests))]
    public async Task A_request_the_game_writes_is_read_by_the_server_member_for_member(string route, string json)
    {
        // Plain text replacement, so it matches only as long as neither value needs escaping in
        // JSON.
        var expected = json.Replace("{udid}", NetworkManager.GetUDID(), StringComparison.Ordinal)
            .Replace("{package}", AppConfig.Instance.applicationID, StringComparison.Ordinal);
        var request = ClientRequest(route);

        var text = request.Json();
        // Only the reader gets the framed bytes; the comparisons below use the bare JSON in text.
        var read = await ServerRead(route, RewardFraming.Frame(text));

        Assert.Equal(route, request.Route);
        Assert.Equal(expected, Encoding.UTF8.GetString(text));
        // what the server took in, written again, is what the game sent: no member lost, renamed or changed
        Assert.Equal(expected, Encoding.UTF8.GetString(ProtocolJson.Write(read)));
    }

    /// <summary>
    /// Both sides are sorted and compared item by item, so a missing route fails, and so does one
    /// listed twice. This keeps the theory above from silently skipping a new route.
    /// </summary>
    [Fact]
    public void The_request_table_covers_every_route() =>
        Assert.Equal(RewardRoutes.All.Order(), Requests.Select(row => (string)row[0]).Order());

    // the game has reply records for these six routes only; it ignores the replies of game/pass/v2 and turntable/trigger/v2
    public static TheoryData<object, Func<string, GCBase>> Replies => new()
    {
        { new LoginReply { id = 7, hasRedPacket = true, sumCash = 1.5m, maxPassedID = 3, surplusTurntableNum = 2 }, GCBase.Read<GCLogin> },
        { new LookAdReply { hasRedPacket = true }, GCBase.Read<GCLookAd> },
        { new CashReply { redMoney = 0.3m, sumCash = 1.8m, hasRedPacket = false, isIndulge = true }, GCBase.Read<GCCash> },
        { new CashTriggerReply { isCash = false, surplusCash = 29.99m, uuid = "7f3c", TIP = "余额不足30元" }, GCBase.Read<GCCashTrigger> },
        { new CashRecordReply { uuid = "abcdefghijkl", cashNum = 30, createTime = "1714567890123" }, GCBase.Read<GCCashRecord> },
        {
            new CashOrdersReply
            {
                // createTime is a number in an order but a string in CashRecordReply, and both
                // forms must survive. The second order leaves paid unset and has createTime 0, so
                // default values have to be treated alike on both ends.
                sumCash = 31.25m,
                orders =
                [
                    new CashOrder { uuid = "7f3c", cashNum = 30, createTime = 1714567890123, status = CashOrderStatus.Approved, paid = true },
                    new CashOrder { uuid = "abcdefghijkl", cashNum = 0.5m, createTime = 0, status = CashOrderStatus.Rejected },
                ],
                total = 21,
            },
            GCBase.Read<GCCashOrders>
        },
    };

    [Theory]
    [MemberData(nameof(Replies))]
    public async Task A_reply_the_server_writes_is_read_by_the_game_member_for_member(object reply, Func<string, GCBase> read)
    {
        // The JSON result asks the request's services for a logger factory when it executes, so a
        // bare context without AddLogging would throw.
        var http = new DefaultHttpContext { RequestServices = new ServiceCollection().AddLogging().BuildServiceProvider() };
        var body = new MemoryStream();
        // The default response body discards what is written to it; the memory stream keeps the
        // bytes for reading back.
        http.Response.Body = body;
        // The reply is declared as object, so the serializer goes by its runtime type and writes
        // the members of the actual reply.
        await TypedResults.Json(reply, ProtocolJson.Options).ExecuteAsync(http);
        var text = Encoding.UTF8.GetString(body.ToArray());

        // The JSON does not say which reply it is, so each row brings the reader for its own
        // record type.
        var record = read(text);

        // what the game took in, written again, is what the server sent
        Assert.Equal(text, Encoding.UTF8.GetString(ProtocolJson.Write(record)));
    }
}
