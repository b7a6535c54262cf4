using PacketTiles.Game.RedPacket;
using PacketTiles.Game.Tests.Board;
using PacketTiles.Runtime;

namespace PacketTiles.Game.Tests.RedPacket;

/// <summary>Every red-packet panel holds the input while shown, and Esc closes it as its close button does.</summary>
public class RedPacketPanelTests
{
    public static TheoryData<string, Action<RedPacketManager>> Panels => new()
    {
        { "waitOpen", m => m.ShowWaitOpen() },
        { "haveOpen", m => m.GetCashHandler() },
        { "cashTips", m => m.OpenCashTips() },
        { "fillInfo", m => { m.SetPlayerMoney(31f); m.OpenCashTips(); } },
        { "SubInfo", m => m.ShowSubInfo() },
        { "cashRecord", m => { m.lastCashRecord = new CashRecord(); m.OpenCashRecord(); } },
    };

    [Theory]
    [MemberData(nameof(Panels))]
    public void Esc_closes_the_panel_and_no_key_reaches_the_board_meanwhile(string panel, Action<RedPacketManager> open)
    {
        using var game = BoardSession.Start(board: "0,2|1,2", score: 4);
        var red = RedPacketManager.Instance;
        red.Show();
        open(red);
        game.Settle();

        game.Press(Key.Left);
        game.Settle();
        Assert.Equal(new Dictionary<int, int> { [0] = 2, [1] = 2 }, game.Tiles);
        game.Press(Key.Escape);
        game.Settle();

        Assert.False(game.At("RedCanvas/RedPacket/" + panel).activeSelf);
        Assert.False(red.mask.activeSelf);
        Assert.False(game.At("PausePanel").activeSelf);
    }
}
