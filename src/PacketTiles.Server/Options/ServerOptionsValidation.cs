/*
 * Checks a bound ServerOptions by chaining its rules on one SettingChecks, which gathers the
 * broken ones so that a single result reports them together.
 */
using Microsoft.Extensions.Options;

namespace PacketTiles.Server.Options;

/// <summary>Storage settings checked before the database is opened.</summary>
internal sealed class ServerOptionsValidation : IValidateOptions<ServerOptions>
{
    public ValidateOptionsResult Validate(string? name, ServerOptions o) => new SettingChecks(ServerOptions.Section)
        .Require(o.MaxBatch >= 1, nameof(o.MaxBatch), o.MaxBatch, "must be at least 1")
        .Require(o.PlayerViewSize >= 0, nameof(o.PlayerViewSize), o.PlayerViewSize, "must be 0 (none) or more")
        .Require(o.PostgresWriters >= 1, nameof(o.PostgresWriters), o.PostgresWriters, "must be at least 1")
        .Require(o.SimulatesClock || string.Equals(o.Clock, ServerOptions.SystemClock, StringComparison.OrdinalIgnoreCase), nameof(o.Clock), o.Clock,
            $"must be {ServerOptions.SystemClock} or {ServerOptions.SimulatedClock}")
        .Require(o.KnownProxyEntries.All(e => ServerOptions.TryParseProxy(e, out _)), nameof(o.KnownProxies), o.KnownProxies ?? "",
            "must be addresses or networks (10.0.0.5, 10.1.0.0/16) separated by ';'")
        .Result;
}
