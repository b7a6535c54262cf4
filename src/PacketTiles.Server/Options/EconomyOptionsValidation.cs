/*
 * Checks the economy settings in one chain, where a failed Require is recorded and the chain goes
 * on, so one start reports all broken rules together. With MinPacketFen 200 and MaxPacketFen 150
 * the message is "Economy:MaxPacketFen must be at least MinPacketFen (200) (it is 150)".
 */
using Microsoft.Extensions.Options;

namespace PacketTiles.Server.Options;

/// <summary>Economy settings that would break the rules of money refuse the start.</summary>
internal sealed class EconomyOptionsValidation : IValidateOptions<EconomyOptions>
{
    /// <summary>
    /// The share needs the IsFinite test because positive infinity would pass "0 or more"; a share
    /// above 1 is accepted.
    /// </summary>
    public ValidateOptionsResult Validate(string? name, EconomyOptions o) => new SettingChecks(EconomyOptions.Section)
        .Require(o.CashOutYuan > 0, nameof(o.CashOutYuan), o.CashOutYuan, "must be above 0")
        .Require(o.GrantMinIntervalSeconds >= 0, nameof(o.GrantMinIntervalSeconds), o.GrantMinIntervalSeconds, "must not be negative")
        .Require(o.DailyGrantCap >= 0, nameof(o.DailyGrantCap), o.DailyGrantCap, "must not be negative")
        .Require(o.DayOffsetHours is >= -12 and <= 14, nameof(o.DayOffsetHours), o.DayOffsetHours, "must be a time zone's offset, -12 to 14")
        .Require(o.MinPacketFen >= 1, nameof(o.MinPacketFen), o.MinPacketFen, "must be at least 1")
        .Require(o.MaxPacketFen >= o.MinPacketFen, nameof(o.MaxPacketFen), o.MaxPacketFen, $"must be at least MinPacketFen ({o.MinPacketFen})")
        .Require(double.IsFinite(o.ShareOfRemaining) && o.ShareOfRemaining >= 0, nameof(o.ShareOfRemaining), o.ShareOfRemaining, "must be a number, 0 or more")
        .Require(o.DuplicateWindowSeconds >= 0, nameof(o.DuplicateWindowSeconds), o.DuplicateWindowSeconds, "must not be negative")
        .Result;
}
