using System.Globalization;
using PacketTiles.Game.RedPacket;
using PacketTiles.Game.Tests.Hosting;

namespace PacketTiles.Game.Tests.RedPacket;

/// <summary>
/// The cash-out amount the server pays, 50 yuan here, is the one the game offers: the start-up wiring takes it from
/// the served configuration, played headless against the real server from the first start on.
/// </summary>
public sealed class CashOutAmountTests
{
    const string Panels = "RedCanvas/RedPacket/";
    const int Paid = 50;

    // one packet of this many yuan, merged and opened from the first start, then the cash-out button
    static GameOnServer OpenOnePacket(int packetYuan)
    {
        var fen = (packetYuan * 100).ToString(CultureInfo.InvariantCulture);
        var game = GameOnServer.Start(new Dictionary<string, string?>
        {
            ["Economy:CashOutYuan"] = Paid.ToString(CultureInfo.InvariantCulture),
            ["Economy:MinPacketFen"] = fen,
            ["Economy:MaxPacketFen"] = fen,
            ["Economy:ShareOfRemaining"] = "2",
        }, language: "cn");
        ServedWithoutAds.Write(game.ServerDir, Paid);
        game.Play($"""
            pref string blockIndexAndNumber 0,8|1,8
            pref int score 16
            start
            settle
            key Left
            settle
            wait 1
            click {Panels}waitOpen/Envelope/waitOpenClickButton
            settle
            wait 1
            click {Panels}haveOpen/Envelope/haveOpenGetCashButton
            wait 1
            """);
        return game;
    }

    [Fact]
    public async Task A_balance_above_the_served_amount_cashes_out_that_amount()
    {
        await using var game = OpenOnePacket(51);
        var red = RedPacketManager.Instance;
        Assert.Equal(Paid, red.canGetCashLimit);
        Assert.True(red.fillInfo.activeSelf);

        game.Play($"""
            click {Panels}fillInfo/Card/nameInput
            type 张三
            click {Panels}fillInfo/Card/acountInput
            type zhang@example.com
            click {Panels}fillInfo/Card/phoneInput
            type 13812345678
            click {Panels}fillInfo/Card/subFillInfoButton
            settle
            wait 1
            """);

        // the server takes only the amount it pays: an order means the request carried 50
        Assert.True(red.SubInfo.activeSelf);
        Assert.Equal(("1元", Paid), (red.cashNum.text, red.lastCashRecord?.cashNum));
    }

    [Fact]
    public async Task A_balance_below_the_served_amount_shows_the_not_enough_panel()
    {
        await using var game = OpenOnePacket(45);
        var red = RedPacketManager.Instance;

        Assert.Equal(("45元", Paid), (red.cashNum.text, red.canGetCashLimit));
        Assert.True(red.cashTips.activeSelf);
        Assert.False(red.fillInfo.activeSelf);
    }
}
