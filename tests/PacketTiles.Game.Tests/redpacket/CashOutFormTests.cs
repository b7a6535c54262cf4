/*
 * Drives the cash-out form of a headless game against a scripted reward server. Setup logs in
 * player 42 with a balance of 31 yuan and opens the form, so each test begins with the form ready
 * to fill. A test then scripts the reply of the cash-out route, fills the three fields, submits
 * with OnSubInfoHandle and settles the rig before it looks at panels, texts and the requests
 * received. The reply has to be scripted before the submit, and nothing of it shows until frames
 * have run.
 */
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
    /// <summary>
    /// One entry for each run of the error handlers: the bubble's animation at that moment, or null
    /// when it had none.
    /// </summary>
    readonly List<Tween?> _tipAtEachFailure = new();

    public Task InitializeAsync()
    {
        _rig = RedPacketRig.Start();
        _rig.Answer(RewardRoutes.Login, """{"id":42,"sumCash":31}""");
        // runs before the controller's own handler: what the bubble shows when each failure arrives
        NetworkManager.errorHandlerAction += () => _tipAtEachFailure.Add(BubbleManager.Instance!.tipsAnim);
        // Init comes after the handler above is added, because delegates run in the order they
        // were added. The other way round, the list would hold the tip the failure itself had just
        // raised.
        _rig.Init();
        _rig.Settle();
        // The balance of 31 covers the 30 of a cash-out, so this opens the form.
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

    /// <summary>
    /// Paths gives bare routes, so equality is enough here; the Path of a received request also
    /// carries the group, which is why the tests that read a body compare its end.
    /// </summary>
    int CashOuts => _rig.Paths().Count(p => p == RewardRoutes.CashTrigger);

    /// <summary>
    /// The fields are checked in the order name, account, phone, and the first bad one decides the
    /// tip. The phone is judged by length alone: 10 and 12 digits are refused, while "138-1234-56"
    /// passes with its 11 characters, dashes included. A space, a zero-width space and a Hangul
    /// filler all count as no name, and a text-direction override spoils an account. The last two
    /// rows lie on either side of the account's length limit.
    /// </summary>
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

        // Both submits fall before any frame has run, so the second meets a request still in
        // flight and must be dropped. Single below throws if two arrive.
        _rig.Red.OnSubInfoHandle();
        _rig.Red.OnSubInfoHandle();
        _rig.Settle();

        var sent = _rig.Server.Received.Single(r => r.Path.EndsWith(RewardRoutes.CashTrigger, StringComparison.Ordinal));
        // The body is the JSON followed by the four zero bytes of the protocol's framing. The
        // amount is the 30 of a cash-out, not the balance of 31.
        Assert.Equal("""{"cashNum":30,"aliPayAccount":"zhang@example.com","phoneNumber":"13812345678","realName":"张三"}""" + "\0\0\0\0",
            Encoding.UTF8.GetString(sent.Body));
        // The reply clears the flag, which lets a later form be sent.
        Assert.False(_rig.Red.isHaveSub);
    }

    [Fact]
    public void An_accepted_cash_out_confirms_the_account_and_order_then_fetches_the_order_and_sets_the_balance()
    {
        _rig.Answer(RewardRoutes.CashTrigger, """{"isCash":true,"surplusCash":1,"uuid":"abcdefghijkl"}""");
        _rig.Answer(RewardRoutes.CashRecord, """{"uuid":"abcdefghijkl","cashNum":30,"createTime":"0"}""");
        Fill("张三", "zhang@example.com", "13812345678");
        // The record may already have been fetched during setup, so the test counts from here and
        // expects exactly one more.
        var recordsBefore = _rig.Paths().Count(p => p == RewardRoutes.CashRecord);

        _rig.Red.OnSubInfoHandle();
        _rig.Settle();

        Assert.True(_rig.Red.SubInfo.activeSelf);
        Assert.True(_rig.Red.fillInfo.activeSelf);
        // The order number is the first eight characters of the uuid followed by the player's id:
        // "abcdefghijkl" and 42 give "abcdefgh42".
        Assert.Equal(("zhang@example.com（已绑定）", "abcdefgh42"), (_rig.Red.acountText.text, _rig.Red.idText.text));
        Assert.Equal(recordsBefore + 1, _rig.Paths().Count(p => p == RewardRoutes.CashRecord));
        Assert.Equal("abcdefgh42", _rig.Red.lastCashRecord?.cashID);
        // The balance is the reply's surplusCash: 31 less the 30 paid out leaves 1.
        Assert.Equal((1f, "1元", "余额：1元"), (_rig.Red.GetPlayerMoney(), _rig.Red.cashNum.text, _rig.Red.allRedNum.text));

        _rig.Red.CloseInfo();
        // The panels are given half a second to close before both are expected to be inactive.
        _rig.RunFor(0.5f);
        Assert.False(_rig.Red.SubInfo.activeSelf || _rig.Red.fillInfo.activeSelf);
    }

    [Fact]
    public void The_form_is_filled_and_sent_from_the_keyboard_alone_starting_in_the_first_field()
    {
        _rig.Answer(RewardRoutes.CashTrigger, """{"isCash":true,"surplusCash":1,"uuid":"abcdefghijkl"}""");
        // the layer as the player sees it, and the form opened in it
        _rig.Red.Show();
        _rig.Red.ShowFillInfo();
        // No field is clicked before the typing starts, so the first text reaches the name only if
        // the form puts the focus there by itself.
        _rig.Run.Step();

        // "t:" types a text and "k:" presses keys, with one frame after each step so the focus has
        // moved before the next text arrives. Shift+Tab followed by Tab goes back a field and
        // returns, so Enter is pressed in the phone field.
        foreach (var step in new[] { "t:张三", "k:Tab", "t:zhang@example.com", "k:Tab", "t:13812345678", "k:Shift+Tab", "k:Tab", "k:Enter" })
        {
            // "Shift+Tab" is split into two presses ahead of the same frame, so the game sees them
            // as one combination.
            if (step.StartsWith("t:", StringComparison.Ordinal)) _rig.Run.Backend.Type(step[2..]);
            else foreach (var key in step[2..].Split('+')) _rig.Run.Backend.PressKey(key == "Shift" ? Key.LeftShift : Enum.Parse<Key>(key));
            _rig.Run.Step();
        }
        _rig.Settle();

        Assert.Equal(("张三", "zhang@example.com", "13812345678"), (_rig.Red.nameInput.text, _rig.Red.acountInput.text, _rig.Red.phoneInput.text));
        var sent = _rig.Server.Received.Single(r => r.Path.EndsWith(RewardRoutes.CashTrigger, StringComparison.Ordinal));
        Assert.Equal("""{"cashNum":30,"aliPayAccount":"zhang@example.com","phoneNumber":"13812345678","realName":"张三"}""" + "\0\0\0\0",
            Encoding.UTF8.GetString(sent.Body));
        Assert.True(_rig.Red.SubInfo.activeSelf);
    }

    [Fact]
    public void After_a_cash_out_the_panel_under_the_form_shows_the_balance_left_and_how_far_it_is_to_the_next()
    {
        _rig.Answer(RewardRoutes.CashTrigger, """{"isCash":true,"surplusCash":1,"uuid":"abcdefghijkl"}""");
        // Opens the packet panel with 31 yuan under the form, so that its texts can be checked
        // after the balance has dropped to 1.
        _rig.Red.ShowHaveOpen(31f);
        Fill("张三", "zhang@example.com", "13812345678");

        _rig.Red.OnSubInfoHandle();
        _rig.Settle();

        Assert.False(_rig.Red.currRedNum.gameObject.activeSelf);
        Assert.Equal(("余额：1元", "提现进度：1 / 30元"), (_rig.Red.allRedNum.text, _rig.Red.BalanceProgress.label.text));
        Assert.Equal("提现金额：30元", _rig.Red.SubInfoAmount.text);
    }

    [Fact]
    public void A_tip_ends_when_the_confirmation_opens_over_its_form_and_when_the_form_closes()
    {
        // The reply leaves 31 yuan, not 1, because the test opens the form a second time and that
        // needs a balance of at least 30.
        _rig.Answer(RewardRoutes.CashTrigger, """{"isCash":true,"surplusCash":31,"uuid":"abcdefghijkl"}""");
        Fill("张三", "zhang@example.com", "1381234567");
        _rig.Red.OnSubInfoHandle();
        // The bubble is read into a local at each stage, since the steps that follow replace or
        // end its tip.
        var overTheForm = _rig.Bubble;
        _rig.Red.phoneInput.text = "13812345678";
        _rig.Red.OnSubInfoHandle();
        _rig.Settle();
        var overTheConfirmation = _rig.Bubble;
        _rig.Red.CloseInfo();
        _rig.RunFor(1f);

        _rig.Red.OpenCashTips();
        // The form still holds the phone typed earlier in the run, so it is emptied to make the
        // check fail again.
        _rig.Red.phoneInput.text = "";
        _rig.Red.OnSubInfoHandle();
        var overTheFormAgain = _rig.Bubble;
        // No frames run after this close, so the tip has to end with the call itself and not by
        // running out.
        _rig.Red.CloseInfo();

        Assert.Equal(("请输入正确的手机号", null, "请输入手机号"), (overTheForm, overTheConfirmation, overTheFormAgain));
        Assert.Null(_rig.Bubble);
    }

    [Fact]
    public void The_payee_typed_this_run_is_there_on_the_next_cash_out_and_is_kept_nowhere()
    {
        _rig.Answer(RewardRoutes.CashTrigger, """{"isCash":true,"surplusCash":1,"uuid":"abcdefghijkl"}""");
        Fill("张三", "zhang@example.com", "13812345678");
        _rig.Red.OnSubInfoHandle();
        _rig.Settle();
        _rig.Red.CloseInfo();
        _rig.RunFor(1f);

        // The cash-out left 1 yuan, too little for another, so the balance is put back to 31
        // before the form is opened again.
        _rig.Red.SetPlayerMoney(31f);
        _rig.Red.OpenCashTips();
        _rig.RunFor(1f);
        // Saving first puts the preferences on disk, so the search through the run's files covers
        // them too.
        _rig.Run.World.Prefs.Save();

        Assert.Equal(("张三", "zhang@example.com", "13812345678"), (_rig.Red.nameInput.text, _rig.Red.acountInput.text, _rig.Red.phoneInput.text));
        // The account and phone are looked for in the preferences, in each file under the run's
        // folder and in the log lines.
        var kept = _rig.Run.World.Prefs.Snapshot().Values.Select(v => v.ToString()!)
            .Concat(Directory.EnumerateFiles(_rig.Run.Folder, "*", SearchOption.AllDirectories).Select(File.ReadAllText))
            .Concat(_rig.Logged(""));
        Assert.DoesNotContain(kept, t => t.Contains("zhang@example.com", StringComparison.Ordinal) || t.Contains("13812345678", StringComparison.Ordinal));
    }

    [Fact]
    public void A_refused_cash_out_shows_the_servers_reason_and_the_form_can_be_sent_again()
    {
        _rig.Answer(RewardRoutes.CashTrigger, """{"isCash":false,"surplusCash":31,"TIP":"提现审核中，请稍后再试"}""");
        Fill("张三", "zhang@example.com", "13812345678");

        _rig.Red.OnSubInfoHandle();
        _rig.Settle();
        // This second submit goes out only if the refusal cleared the in-flight flag; CashOuts
        // would otherwise stay at 1.
        _rig.Red.OnSubInfoHandle();
        _rig.Settle();

        Assert.Equal("提现审核中，请稍后再试", _rig.Bubble);
        Assert.False(_rig.Red.SubInfo.activeSelf);
        Assert.True(_rig.Red.fillInfo.activeSelf);
        Assert.Equal(2, CashOuts);
    }

    /// <summary>
    /// The texts drawn are joined before the search because the tip is broken over two lines. Had
    /// the tags been read as markup, they would be missing from the joined text.
    /// </summary>
    [Fact]
    public void A_tip_unknown_to_the_game_is_drawn_as_sent_and_never_read_as_markup()
    {
        const string tip = "<size=400><color=#FF0000>提现审核中</color></size>";
        _rig.Answer(RewardRoutes.CashTrigger, """{"isCash":false,"surplusCash":31,"TIP":"<size=400><color=#FF0000>提现审核中</color></size>"}""");
        Fill("张三", "zhang@example.com", "13812345678");

        _rig.Red.OnSubInfoHandle();
        _rig.Settle();

        Assert.Equal(tip, _rig.Bubble);
        // drawn over two lines, tags and all
        Assert.Contains(tip, string.Concat(_rig.Run.Backend.Renderer.Texts), StringComparison.Ordinal);
    }

    [Fact]
    public void A_server_that_is_down_shows_the_network_tip_once_and_the_form_can_be_sent_again()
    {
        // The address is changed only now, after the login has succeeded, so the cash-out is the
        // request that fails.
        _rig.Red.url = HttpRequestTests.UnreachableUrl();
        Fill("张三", "zhang@example.com", "13812345678");

        _rig.Red.OnSubInfoHandle();
        _rig.Settle();

        Assert.Equal("网络连接失败!", _rig.Bubble);
        // the failed request ran the handlers twice; the second found the tip rising and left it as it was
        Assert.Equal(2, _tipAtEachFailure.Count);
        // The second entry was taken after the first handler run had raised the tip. Finding the
        // same animation there at the end shows that the second run did not start it anew.
        Assert.Same(_tipAtEachFailure[1], BubbleManager.Instance!.tipsAnim);
        Assert.False(_rig.Red.isHaveSub);
        Assert.Equal((31f, "31元"), (_rig.Red.GetPlayerMoney(), _rig.Red.cashNum.text));
    }
}
