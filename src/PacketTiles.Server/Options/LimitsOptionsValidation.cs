/*
 * Checks sizes, rates and bursts in one chain that gathers all failures before giving its result.
 * Body sizes and the report budget must be above 0, while rates may be 0.
 */
using Microsoft.Extensions.Options;

namespace PacketTiles.Server.Options;

/// <summary>Limits that would refuse every request or none by mistake refuse the start (0 switches a rate off).</summary>
internal sealed class LimitsOptionsValidation : IValidateOptions<LimitsOptions>
{
    /// <summary>
    /// Bursts must be at least 1 even when their rate is 0. Negative rates are refused here
    /// although the rate limiter would treat them like 0, so a mistyped sign cannot silently switch
    /// a limit off.
    /// </summary>
    public ValidateOptionsResult Validate(string? name, LimitsOptions o) => new SettingChecks(LimitsOptions.Section)
        .Require(o.MaxRewardBodyBytes > 0, nameof(o.MaxRewardBodyBytes), o.MaxRewardBodyBytes, "must be above 0")
        .Require(o.MaxReportBodyBytes > 0, nameof(o.MaxReportBodyBytes), o.MaxReportBodyBytes, "must be above 0")
        .Require(o.PermitsPerSecond >= 0, nameof(o.PermitsPerSecond), o.PermitsPerSecond, "must not be negative")
        .Require(o.Burst >= 1, nameof(o.Burst), o.Burst, "must be at least 1")
        .Require(o.ReportsPerMinutePerAddress >= 0, nameof(o.ReportsPerMinutePerAddress), o.ReportsPerMinutePerAddress, "must not be negative")
        .Require(o.ReportBurstPerAddress >= 1, nameof(o.ReportBurstPerAddress), o.ReportBurstPerAddress, "must be at least 1")
        .Require(o.ReportsPerSecond >= 0, nameof(o.ReportsPerSecond), o.ReportsPerSecond, "must not be negative")
        .Require(o.ReportStoreBytes > 0, nameof(o.ReportStoreBytes), o.ReportStoreBytes, "must be above 0")
        .Require(o.AdminFailuresPerMinute >= 0, nameof(o.AdminFailuresPerMinute), o.AdminFailuresPerMinute, "must not be negative")
        .Result;
}
