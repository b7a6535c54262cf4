/*
 * Drives the red-packet panels through a whole board session, with real clicks and key presses on
 * scene paths. The tests open a panel by its icon or by a manager method, settle, and then look at
 * which objects are active. They guard the input rules between layers: a panel on top keeps keys
 * from the board and from the pause panel, and two panels that follow each other never show their
 * close buttons together.
 */
using PacketTiles.Game.Board;
using PacketTiles.Game.RedPacket;
using PacketTiles.Game.Tests.Board;
using PacketTiles.Game.Tests.Foundation;
using PacketTiles.Protocol;
using PacketTiles.Runtime;

namespace PacketTiles.Game.Tests.RedPacket;

/// <summary>
/// The entry icons take a click anywhere on them; every red-packet panel holds the input while shown, and Esc
/// closes it as its close button does.
/// </summary>
public class RedPacketPanelTests
{
    [Theory]
    [InlineData(false, "GetCash", "haveOpen")]
    [InlineData(false, "GetCash/Coin", "haveOpen")]
    [InlineData(false, "GetCash/Caption", "haveOpen")]
    [InlineData(true, "GetAD", "waitOpen")]
    [InlineData(true, "GetAD/Caption", "waitOpen")]
    public async Task An_entry_icon_opens_its_panel_wherever_it_is_clicked(bool waiting, string part, string panel)
    {
        await using var server = await HttpLoopbackServer.StartAsync();
        using var game = BoardSession.Start();
        var red = RedPacketManager.Instance;
        red.Init([server.Url(RewardRoutes.Group)], TileStyleHolder.Instance, 50f, 30f, 30);
        // The flag decides which icon is on screen: GetAD while a packet waits, GetCash otherwise.
        red.isHaveRedCash = waiting;
        red.RefreshState();
        red.Show();
        game.Settle();

        game.Click("RedCanvas/RedPacket/Parent/" + part);

        Assert.True(game.At("RedCanvas/RedPacket/" + panel).activeSelf);
    }

    /// <summary>
    /// Each key is the panel's object name under RedCanvas/RedPacket. OpenCashTips leads to
    /// cashTips or, with a balance of 31, to fillInfo. OpenCashRecord shows nothing without a last
    /// order, so that row sets one first.
    /// </summary>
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
        // The board began with the value 2 in cells 0 and 1, so unchanged tiles mean that Left was
        // held back.
        Assert.Equal(new Dictionary<int, int> { [0] = 2, [1] = 2 }, game.Tiles);
        game.Press(Key.Escape);
        game.Settle();

        Assert.False(game.At("RedCanvas/RedPacket/" + panel).activeSelf);
        Assert.False(red.mask.activeSelf);
        // Esc is used up by closing the panel. If it also reached the board, the pause panel would
        // open.
        Assert.False(game.At("PausePanel").activeSelf);
    }

    [Fact]
    public void The_opened_packet_shows_only_once_the_unopened_one_has_shrunk_away_so_no_two_close_buttons_show()
    {
        using var game = BoardSession.Start();
        var red = RedPacketManager.Instance;
        red.Show();
        red.ShowWaitOpen();
        game.Settle();

        red.ShowHaveOpen(31f);
        var bothShown = 0;
        // Every frame is checked, since an overlap would exist only during the animation and be
        // gone after a Settle.
        for (var frame = 0; frame < 60; frame++)
        {
            game.App.Step();
            if (Shown(red.waitOpenCloseButton) && Shown(red.haveOpenCloseButton)) bothShown++;
        }

        Assert.Equal(0, bothShown);
        Assert.False(red.waitOpen.activeSelf);
        Assert.True(Shown(red.haveOpenCloseButton));
        Assert.Equal(1f, red.haveOpen.transform.localScale.X, 3);
    }

    // drawn with a size a player can see and click
    static bool Shown(Button button) => button.gameObject.activeInHierarchy && button.transform.lossyScale.X > 0.01f;
}
