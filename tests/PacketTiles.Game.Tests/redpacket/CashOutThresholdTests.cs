/*
 * Sets a balance directly and checks which panel OpenCashTips shows: the form strictly above 30,
 * the tips at 30 or below.
 */
using PacketTiles.Game.RedPacket;
using PacketTiles.Game.Tests.Board;

namespace PacketTiles.Game.Tests.RedPacket;

public class CashOutThresholdTests
{
    [Theory]
    [InlineData(29.99f, false)]
    [InlineData(30f, false)]
    [InlineData(30.01f, true)]
    public void The_cash_out_form_opens_only_for_a_balance_above_the_amount(float balance, bool formOpens)
    {
        using var game = BoardSession.Start();
        var red = RedPacketManager.Instance;
        red.SetPlayerMoney(balance);

        red.OpenCashTips();

        Assert.Equal(formOpens, red.fillInfo.activeSelf);
        // Exactly one of the two panels is open in each case.
        Assert.Equal(!formOpens, red.cashTips.activeSelf);
    }
}
