/*
 * Feeds the cash record panel scripted order lists and checks the rows, pager, status line and
 * balance it shows. Setup logs in player 42 with 5 yuan and shows the red-packet layer; OpenWith
 * then scripts one list, opens the record and settles. Each opening asks the server again, so a
 * test can open the record twice with different lists.
 */
using PacketTiles.Game.RedPacket;
using PacketTiles.Game.Screens;
using PacketTiles.Protocol;

namespace PacketTiles.Game.Tests.RedPacket;

/// <summary>The cash record's pages, and what it says when a list is empty, odd or does not come.</summary>
public sealed class CashRecordPanelTests : IAsyncLifetime
{
    RedPacketRig _rig = null!;

    RedPacketManager Red => _rig.Red;

    public Task InitializeAsync()
    {
        _rig = RedPacketRig.Start(language: "cn");
        _rig.Answer(RewardRoutes.Login, """{"id":42,"sumCash":5}""");
        _rig.Answer(RewardRoutes.CashRecord, """{"uuid":"abcdefghijkl","cashNum":2,"createTime":"0"}""");
        _rig.Init();
        _rig.Settle();
        Red.Show();
        return Task.CompletedTask;
    }

    public async Task DisposeAsync() => await _rig.DisposeAsync();

    /// <summary>
    /// The list is scripted before the record opens, because opening it sends the request.
    /// </summary>
    void OpenWith(string orders)
    {
        _rig.Answer(RewardRoutes.CashOrders, orders);
        Red.OpenCashRecord();
        _rig.Settle();
    }

    /// <summary>
    /// Order i gets the uuid i in eight hex digits plus "ffff", and a time i minutes before the
    /// first, so the list runs newest first. The number shown is those eight digits and the
    /// player's id: i = 1 gives "0000000142".
    /// </summary>
    static string Orders(int count) => string.Join(",", Enumerable.Range(0, count).Select(i =>
        $$"""{"uuid":"{{i:x8}}ffff","cashNum":2,"createTime":{{1_714_567_890_123L - i * 60_000}},"status":"pending review"}"""));

    /// <summary>
    /// Rows that a short page leaves unused are inactive, so they are filtered out here.
    /// </summary>
    List<string> ShownNumbers() => Red.recordRows.Where(r => r.row.activeSelf).Select(r => r.number.text).ToList();

    [Fact]
    public void Six_of_more_orders_show_in_pages_of_four_and_say_they_are_the_newest()
    {
        // Six orders at four a page make two pages, and a total of 25 above the 6 sent brings up
        // the line about the newest.
        OpenWith($$"""{"sumCash":5,"orders":[{{Orders(6)}}],"total":25}""");

        Assert.Equal(["订单号 0000000042", "订单号 0000000142", "订单号 0000000242", "订单号 0000000342"], ShownNumbers());
        Assert.Equal(("第1/2页", false, true), (Red.recordPage.text, Red.recordPreviousButton.gameObject.activeSelf, Red.recordNextButton.gameObject.activeSelf));
        Assert.True(Red.recordNewest.gameObject.activeSelf);
        Assert.Equal("仅显示最近6笔提现", Red.recordNewest.text);

        Red.recordNextButton.Click();
        Assert.Equal(["订单号 0000000442", "订单号 0000000542"], ShownNumbers());
        Assert.Equal(("第2/2页", true, false), (Red.recordPage.text, Red.recordPreviousButton.gameObject.activeSelf, Red.recordNextButton.gameObject.activeSelf));
        // Called directly because the button is hidden on the last page; the index must stay at 1.
        Red.ShowNextOrders();
        Assert.Equal(1, Red.recordPageIndex);

        Red.recordPreviousButton.Click();
        Assert.Equal(0, Red.recordPageIndex);
        // a new list starts over from the newest
        Red.recordNextButton.Click();
        // Four orders fill one page and equal the total, so neither the pager nor the line about
        // the newest shows.
        OpenWith($$"""{"sumCash":5,"orders":[{{Orders(4)}}],"total":4}""");
        Assert.Equal(4, ShownNumbers().Count);
        Assert.False(Red.recordPager.activeSelf || Red.recordNewest.gameObject.activeSelf);
    }

    [Theory]
    [InlineData("""{"sumCash":3,"orders":[],"total":0}""", "暂无提现记录", 3f)]
    [InlineData("""{"sumCash":3,"orders":null}""", "暂无提现记录", 3f)]
    // no balance in the reply keeps the stored one, as every reply does
    [InlineData("""{"orders":[]}""", "暂无提现记录", 5f)]
    [InlineData("not json", "记录加载失败，请稍后再试", 5f)]
    public void A_list_without_orders_says_so_and_takes_the_balance(string reply, string status, float balance)
    {
        OpenWith(reply);

        Assert.True(Red.recordStatus.gameObject.activeSelf);
        Assert.Equal(status, Red.recordStatus.text);
        Assert.All(Red.recordRows, r => Assert.False(r.row.activeSelf));
        Assert.Equal(balance, Red.GetPlayerMoney());
    }

    [Fact]
    public void An_order_of_a_status_the_game_does_not_know_shows_it_as_sent_and_empty_entries_are_passed_over()
    {
        // The null entry takes up no row, so the real order lands in row 0. Its status text is
        // shown unchanged even with "paid" set to true, and time 0 reads 08:00 in UTC+8.
        OpenWith("""{"sumCash":5,"orders":[null,{"uuid":"abcdefghijkl","cashNum":2.5,"createTime":0,"status":"on hold","paid":true}],"total":1}""");

        var row = Red.recordRows[0];
        Assert.Equal(["订单号 abcdefgh42"], ShownNumbers());
        Assert.Equal(("2.5元", "on hold", "1970/1/1 08:00 (UTC+8)"), (row.amount.text, row.state.text, row.date.text));
        Assert.Equal(RedPacketLayerLook.CardText, row.state.color);
        Assert.False(row.note.gameObject.activeSelf);
    }

    [Fact]
    public void The_record_loads_while_it_waits_and_says_when_the_list_did_not_come()
    {
        _rig.Server.Answer(RewardRoutes.Group + "/" + RewardRoutes.CashOrders, 500);

        Red.OpenCashRecord();
        // Checked before any frame runs, since the reply replaces the loading text.
        Assert.Equal("正在加载…", Red.recordStatus.text);
        _rig.Settle();

        Assert.Equal("记录加载失败，请稍后再试", Red.recordStatus.text);
        Assert.Equal("网络连接失败!", _rig.Bubble);
    }
}
