/*
 * Pins the limits of four RedPacketRules methods that decide on balances and cash-out amounts,
 * with values on and around each limit.
 */
using PacketTiles.Protocol.Rules;

namespace PacketTiles.Protocol.Tests.Rules;

public class RedPacketRulesTests
{
    /// <summary>
    /// A float holds 0.5 exactly, so that row lands on the limit itself and shows the comparison is
    /// strict.
    /// </summary>
    [Theory]
    [InlineData(0f, false)]
    [InlineData(0.5f, false)]
    [InlineData(0.51f, true)]
    [InlineData(31f, true)]
    public void Opening_needs_a_video_only_above_half_a_yuan(float balance, bool expected) =>
        Assert.Equal(expected, RedPacketRules.OpenNeedsVideo(balance));

    /// <summary>
    /// Equality is not enough: 30 against an amount of 30 is refused, 30.01 passes.
    /// </summary>
    [Theory]
    [InlineData(29.99f, 30, false)]
    [InlineData(30f, 30, false)]
    [InlineData(30.01f, 30, true)]
    [InlineData(30.5f, 30, true)]
    public void A_cash_out_needs_a_balance_above_the_amount(float balance, int amount, bool expected) =>
        Assert.Equal(expected, RedPacketRules.MayCashOut(balance, amount));

    /// <summary>
    /// Null means there is no usable amount. A fraction is not rounded: 30.5 gives null, not 30.
    /// </summary>
    [Theory]
    [InlineData(30f, 30)]
    [InlineData(1f, 1)]
    [InlineData(0f, null)]
    [InlineData(0.5f, null)]
    [InlineData(30.5f, null)]
    [InlineData(-30f, null)]
    [InlineData(float.PositiveInfinity, null)]
    [InlineData(float.NaN, null)]
    public void The_cash_out_amount_is_whole_yuan_above_zero(float getCashLimit, int? expected) =>
        Assert.Equal(expected, RedPacketRules.CashOutAmount(getCashLimit));

    /// <summary>
    /// Infinity has its own row because a plain "above zero" test would let it through.
    /// </summary>
    [Theory]
    [InlineData(1.5f, true)]
    [InlineData(0.01f, true)]
    [InlineData(0f, false)]
    [InlineData(-1f, false)]
    [InlineData(float.PositiveInfinity, false)]
    [InlineData(float.NaN, false)]
    public void Only_a_positive_finite_reply_replaces_the_stored_balance(float replied, bool expected) =>
        Assert.Equal(expected, RedPacketRules.SetsBalance(replied));
}
