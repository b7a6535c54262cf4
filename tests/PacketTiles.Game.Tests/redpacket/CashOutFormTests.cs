using System.Text;
using PacketTiles.Game.RedPacket;
using PacketTiles.Game.RedPacket.Net;
using PacketTiles.Game.Tests.Foundation;
using PacketTiles.Protocol;
using PacketTiles.Runtime;

namespace PacketTiles.Game.Tests.RedPacket;

/// <summary>The cash-out form: its checks, one request per submit, and each way the reply can end.</summary>
public sealed class CashOutFormTests : IAsyncLifetime
{
    RedPacketRig _rig = null!;
    readonly List<Tween?> _tipAtEachFailure = new();

    public Task InitializeAsync()
    {
        _rig = RedPacketRig.Start();
        _rig.Answer(RewardRoutes.Login, """{"id":42,"sumCash":31}""");
        // runs before the controller's own handler: what the bubble shows when each failure arrives
        NetworkManager.errorHandlerAction += () => _tipAtEachFailure.Add(BubbleManager.Instance!.tipsAnim);
        _rig.Init();
        _rig.Settle();
        _rig.Red.OpenCashTips();
        return Task.CompletedTask;
    }

    public async Task DisposeAsync() => await _rig.DisposeAsync();

    void Fill(string name, string account, string phone)
    {
        _rig.Red.nameInput.text = name;
        _rig.Red.acountInput.text = account;
        _rig.Red.phoneInput.text = phone;
    }

    int CashOuts => _rig.Paths().Count(p => p == RewardRoutes.CashTrigger);

    [Theory]
    [InlineData("", "", "", "请输入姓名")]
    [InlineData("张三", "", "", "请输入支付宝账号")]
    [InlineData("张三", "zhang@example.com", "", "请输入手机号")]
    [InlineData("张三", "zhang@example.com", "1381234567", "请输入正确的手机号")]
    [InlineData("张三", "zhang@example.com", "138123456789", "请输入正确的手机号")]
    [InlineData("张三", "zhang@example.com", "138-1234-56", null)]
    [InlineData(" ", "zhang@example.com", "13812345678", "请输入姓名")]
    [InlineData("\u200B", "zhang@example.com", "13812345678", "请输入姓名")]
    [InlineData("\u3164", "zhang@example.com", "13812345678", "请输入姓名")]
    [InlineData("张三", "\u202Emoc.elpmaxe@bob", "13812345678", "请输入支付宝账号")]
    [InlineData("张三", "aaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaa", "13812345678", "请输入支付宝账号")]
    [InlineData(" 张三", "aaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaa", "13812345678", null)]
    public void The_form_check_names_the_first_field_the_server_would_refuse_and_takes_any_eleven_characters(
        string name, string account, string phone, string? tip) =>
        Assert.Equal(tip, RedPacketManager.CheckCashOutForm(name, account, phone));

    [Fact]
    public void A_form_that_fails_its_check_shows_the_tip_and_sends_nothing()
    {
        Fill("张三", "zhang@example.com", "1381234567");

        _rig.Red.OnSubInfoHandle();
        _rig.Settle();

        Assert.Equal("请输入正确的手机号", _rig.Bubble);
        Assert.Equal(0, CashOuts);
    }

    [Fact]
    public void Two_quick_submits_send_one_cash_out_of_the_amount_with_the_texts_as_typed()
    {
        _rig.Answer(RewardRoutes.CashTrigger, """{"isCash":true,"surplusCash":1,"uuid":"abcdefghijkl"}""");
        Fill("张三", "zhang@example.com", "13812345678");

        _rig.Red.OnSubInfoHandle();
        _rig.Red.OnSubInfoHandle();
        _rig.Settle();

        var sent = _rig.Server.Received.Single(r => r.Path.EndsWith(RewardRoutes.CashTrigger, StringComparison.Ordinal));
        Assert.Equal("""{"cashNum":30,"aliPayAccount":"zhang@example.com","phoneNumber":"13812345678","realName":"张三"}""" + "\0\0\0\0",
            Encoding.UTF8.GetString(sent.Body));
        Assert.False(_rig.Red.isHaveSub);
    }

    [Fact]
    public void An_accepted_cash_out_confirms_the_account_and_order_then_fetches_the_order_and_sets_the_balance()
    {
        _rig.Answer(RewardRoutes.CashTrigger, """{"isCash":true,"surplusCash":1,"uuid":"abcdefghijkl"}""");
        _rig.Answer(RewardRoutes.CashRecord, """{"uuid":"abcdefghijkl","cashNum":30,"createTime":"0"}""");
        Fill("张三", "zhang@example.com", "13812345678");
        var recordsBefore = _rig.Paths().Count(p => p == RewardRoutes.CashRecord);

        _rig.Red.OnSubInfoHandle();
        _rig.Settle();

        Assert.True(_rig.Red.SubInfo.activeSelf);
        Assert.True(_rig.Red.fillInfo.activeSelf);
        Assert.Equal(("zhang@example.com（已绑定）", "abcdefgh42"), (_rig.Red.acountText.text, _rig.Red.idText.text));
        Assert.Equal(recordsBefore + 1, _rig.Paths().Count(p => p == RewardRoutes.CashRecord));
        Assert.Equal("abcdefgh42", _rig.Red.lastCashRecord?.cashID);
        Assert.Equal((1f, "1元", "余额：1元"), (_rig.Red.GetPlayerMoney(), _rig.Red.cashNum.text, _rig.Red.allRedNum.text));

        _rig.Red.CloseInfo();
        _rig.RunFor(0.5f);
        Assert.False(_rig.Red.SubInfo.activeSelf || _rig.Red.fillInfo.activeSelf);
    }

    [Fact]
    public void A_refused_cash_out_shows_the_servers_reason_and_the_form_can_be_sent_again()
    {
        _rig.Answer(RewardRoutes.CashTrigger, """{"isCash":false,"surplusCash":31,"TIP":"提现审核中，请稍后再试"}""");
        Fill("张三", "zhang@example.com", "13812345678");

        _rig.Red.OnSubInfoHandle();
        _rig.Settle();
        _rig.Red.OnSubInfoHandle();
        _rig.Settle();

        Assert.Equal("提现审核中，请稍后再试", _rig.Bubble);
        Assert.False(_rig.Red.SubInfo.activeSelf);
        Assert.True(_rig.Red.fillInfo.activeSelf);
        Assert.Equal(2, CashOuts);
    }

    [Fact]
    public void A_server_that_is_down_shows_the_network_tip_once_and_the_form_can_be_sent_again()
    {
        _rig.Red.url = HttpRequestTests.UnreachableUrl();
        Fill("张三", "zhang@example.com", "13812345678");

        _rig.Red.OnSubInfoHandle();
        _rig.Settle();

        Assert.Equal("网络连接失败!", _rig.Bubble);
        // the failed request ran the handlers twice; the second found the tip rising and left it as it was
        Assert.Equal(2, _tipAtEachFailure.Count);
        Assert.Same(_tipAtEachFailure[1], BubbleManager.Instance!.tipsAnim);
        Assert.False(_rig.Red.isHaveSub);
        Assert.Equal((31f, "31元"), (_rig.Red.GetPlayerMoney(), _rig.Red.cashNum.text));
    }
}
