/*
 * Feeds replies straight into the message buffer and checks what the manager makes of them:
 * balance, labels, panels and stored preferences. Setup logs in as player 7 and settles, so
 * balances are kept under the key 7PlayerMoney and later replies meet a started layer. Apply
 * delivers one reply and settles, because a reply is applied in a later frame and may itself cause
 * a request, as a login does for the cash record.
 */
using PacketTiles.Game.Foundation;
using PacketTiles.Game.RedPacket;
using PacketTiles.Protocol;
using PacketTiles.Runtime;

namespace PacketTiles.Game.Tests.RedPacket;

/// <summary>What the controller makes of each reply, the odd ones included: nothing a server sends stops it or spoils the balance.</summary>
public sealed class RedPacketReplyTests : IAsyncLifetime
{
    RedPacketRig _rig = null!;

    public Task InitializeAsync()
    {
        _rig = RedPacketRig.Start(language: "cn");
        _rig.Answer(RewardRoutes.Login, """{"id":7}""");
        _rig.Init();
        _rig.Settle();
        return Task.CompletedTask;
    }

    public async Task DisposeAsync() => await _rig.DisposeAsync();

    void Apply(string route, string payload)
    {
        RedPacketRig.Deliver(route, payload);
        _rig.Settle();
    }

    /// <summary>
    /// Each row must leave a balance of 1.5 alone: bodies that do not parse into a login, a sumCash
    /// that is zero, negative or beyond the range of float (1e39 against about 3.4e38), a refused
    /// cash-out with surplusCash 0, and routes whose replies do not set the balance.
    /// </summary>
    public static TheoryData<string, string> Odd => new()
    {
        { RewardRoutes.Login, "not json" },
        { RewardRoutes.Login, "null" },
        { RewardRoutes.Login, """{"id":"seven"}""" },
        { RewardRoutes.Cash, """{"redMoney":0.3,"sumCash":0}""" },
        { RewardRoutes.Cash, """{"redMoney":0.3,"sumCash":-2}""" },
        { RewardRoutes.Cash, """{"redMoney":0.3,"sumCash":1e39}""" },
        { RewardRoutes.CashTrigger, """{"isCash":false,"surplusCash":0,"TIP":"余额不足"}""" },
        { RewardRoutes.GamePass, """{"maxPassedID":3}""" },
        { "turntable/trigger/v2", """{"sumCash":99}""" },
    };

    [Theory]
    [MemberData(nameof(Odd))]
    public void An_odd_reply_leaves_the_stored_balance_and_the_next_reply_is_applied(string route, string payload)
    {
        _rig.Red.SetPlayerMoney(1.5f);

        Apply(route, payload);
        // A good login after the odd reply proves that replies are still being applied. It carries
        // no sumCash, so it must not touch the balance either.
        Apply(RewardRoutes.Login, """{"id":7}""");

        Assert.Equal(1.5f, _rig.Red.GetPlayerMoney());
        Assert.Equal("1.5元", _rig.Red.cashNum.text);
        Assert.Equal(7, _rig.Red.playerId);
    }

    [Fact]
    public void A_reply_that_is_not_json_is_logged_and_dropped()
    {
        Apply(RewardRoutes.LookAd, "{\"hasRedPacket\":tru");

        Assert.False(_rig.Red.isHaveRedCash);
        Assert.Contains(_rig.Errors, e => e.StartsWith("Reply to look/ad/v2 is not valid JSON, dropped", StringComparison.Ordinal));
    }

    [Fact]
    public void A_long_reply_is_logged_and_its_tip_shown_cut_with_their_whole_length()
    {
        var reply = $$"""{"isCash":false,"surplusCash":0,"TIP":"{{new string('余', 10_000)}}"}""";

        Apply(RewardRoutes.CashTrigger, reply);

        Assert.Equal(new string('余', NetworkText.ScreenLength) + "… (10000 characters)", _rig.Bubble);
        // The tip and the log line are cut at different lengths, and each states the full length
        // of its own text. The prefix includes the start of the JSON so that the login reply
        // logged during setup does not match.
        Assert.Equal("收到服务器消息" + reply[..NetworkText.LogLength] + $"… ({reply.Length} characters)", Assert.Single(_rig.Logged("收到服务器消息{\"isCash\"")));
    }

    [Fact]
    public void An_opened_packet_shows_its_amount_over_the_new_balance_and_stores_it()
    {
        _rig.Red.SetPlayerMoney(1.5f);
        Apply(RewardRoutes.LookAd, """{"hasRedPacket":true}""");

        // The new balance is the server's sumCash, not a local sum. The odd rows show this:
        // redMoney 0.3 with an unusable sumCash adds nothing.
        Apply(RewardRoutes.Cash, """{"redMoney":0.3,"sumCash":1.8,"hasRedPacket":false}""");

        Assert.True(_rig.Red.haveOpen.activeSelf);
        Assert.Equal(("0.3元", "余额：1.8元", "1.8元"), (_rig.Red.currRedNum.text, _rig.Red.allRedNum.text, _rig.Red.cashNum.text));
        Assert.Equal(1.8f, PlayerPrefs.GetFloat("7PlayerMoney"));
        Assert.True(_rig.Red.getCash.activeSelf);
        Assert.False(_rig.Red.getAD.activeSelf);
    }

    [Fact]
    public void A_cash_out_reply_reaches_the_handler_of_its_route_and_sets_the_balance_even_without_one()
    {
        var handled = new List<string>();
        _rig.Red.AddListener(RewardRoutes.CashTrigger, msg => handled.Add("first"));
        // A route holds one handler, so this one replaces the first, and "first" never gets into
        // the list.
        _rig.Red.AddListener(RewardRoutes.CashTrigger, msg => handled.Add(((GCCashTrigger)msg).uuid));
        Apply(RewardRoutes.CashTrigger, """{"isCash":true,"surplusCash":2,"uuid":"u1"}""");
        _rig.Red.RemoveListener(RewardRoutes.CashTrigger);
        // Removing a handler that is already gone must do no harm.
        _rig.Red.RemoveListener(RewardRoutes.CashTrigger);

        // With no handler left the balance still follows surplusCash, so that update does not
        // depend on a listener.
        Apply(RewardRoutes.CashTrigger, """{"isCash":true,"surplusCash":3,"uuid":"u2"}""");

        Assert.Equal(["u1"], handled);
        Assert.Equal((3f, "3元"), (_rig.Red.GetPlayerMoney(), _rig.Red.cashNum.text));
        Assert.False(_rig.Red.SubInfo.activeSelf);
    }

    // player 42; the run's own zone is eight hours ahead of UTC, and the date says so
    [Theory]
    [InlineData("""{"uuid":"abcdefghijkl","cashNum":30,"createTime":"0"}""", "abcdefgh42", "1970/1/1 08:00 (UTC+8)")]
    [InlineData("""{"uuid":"7f3c","cashNum":30,"createTime":"1714567890123"}""", "7f3c42", "2024/5/1 20:51 (UTC+8)")]
    [InlineData("""{"uuid":null,"cashNum":30,"createTime":"soon"}""", "42", "")]
    [InlineData("""{"cashNum":30,"createTime":"99999999999999999999"}""", "42", "")]
    [InlineData("""{"cashNum":30,"createTime":"253402300799999"}""", "42", "")]
    [InlineData("""{"cashNum":30}""", "42", "")]
    public void The_latest_order_gives_the_record_its_number_date_and_amount_and_lets_it_open(string reply, string id, string date)
    {
        // This replaces player 7 from setup. The cash-record request it causes gets an empty 204,
        // so there is no order yet: the button stays hidden and OpenCashRecord opens nothing.
        Apply(RewardRoutes.Login, """{"id":42}""");
        Assert.False(_rig.Red.cashRecordBtn.activeSelf);
        _rig.Red.OpenCashRecord();
        Assert.False(_rig.Red.cashRecord.activeSelf);

        Apply(RewardRoutes.CashRecord, reply);
        _rig.Red.OpenCashRecord();

        Assert.True(_rig.Red.cashRecordBtn.activeSelf);
        Assert.True(_rig.Red.cashRecord.activeSelf);
        // The number is at most the first 8 characters of uuid followed by the player id:
        // abcdefghijkl gives abcdefgh42, 7f3c gives 7f3c42, and no uuid gives 42. The date is
        // empty when createTime is missing, not a number, too large for a long, or, as with
        // 253402300799999, pushed past the year 9999 by the zone's 8 hours. The order is kept in
        // all these cases.
        Assert.Equal((id, date, 30), (_rig.Red.lastCashRecord!.cashID, _rig.Red.lastCashRecord.cashDate, _rig.Red.lastCashRecord.cashNum));
    }
}
