using System.Text.Json;
using Dapper;
using Microsoft.Extensions.Options;
using PacketTiles.Protocol.Economy;
using PacketTiles.Server.Options;
using PacketTiles.Server.Storage;

namespace PacketTiles.Server.Economy;

/// <summary>
/// The summaries of simulated populations the load program uploads, each kept with the digest of the economy
/// settings of the instance that received it, so the console shows the last one for the settings in force.
/// </summary>
internal sealed class Simulations(IStore store, IOptions<EconomyOptions> economy)
{
    private readonly string _digest = SettingValues.EconomyDigest(economy.Value);

    /// <summary>Why a summary cannot be stored, or null when it can.</summary>
    public static string? Check(SimulationSummary s)
    {
        static bool Rate(double value) => double.IsFinite(value) && value >= 0;
        return s switch
        {
            { players: < 1 } => "players must be at least 1",
            { days: < 1 or > 366 } => "days must be 1 to 366",
            { storage: not ("sqlite" or "postgres") } => "storage must be sqlite or postgres",
            _ when !Rate(s.packetsGrantedPerPlayerDay) || !Rate(s.packetsOpenedPerPlayerDay) || !Rate(s.yuanGrantedPer1000PlayerDays)
                || !Rate(s.videosPerYuanPaid) || !Rate(s.owedYuanAtEnd) || !Rate(s.paidYuanPerDay) => "rates and amounts must be numbers, 0 or more",
            _ when !(s.shareReachingCashOut is >= 0 and <= 1) => "shareReachingCashOut must be 0 to 1",
            _ when s.medianDaysToCashOut is { } median && !Rate(median) => "medianDaysToCashOut must be null or a number, 0 or more",
            { finishedAtMs: <= 0 } => "finishedAtMs must be a time after 1970",
            _ => null,
        };
    }

    public Task StoreAsync(SimulationSummary summary, CancellationToken ct) =>
        store.WriteAloneAsync("economy-simulations", uow => uow.ExecuteAsync(
            "INSERT INTO economy_simulations (settings_hash, stored_ms, summary) VALUES (@digest, @now, @text)",
            new { digest = _digest, now = uow.NowMs, text = JsonSerializer.Serialize(summary, AdminJson.Options) }), ct);

    /// <summary>The last summary stored for the settings this instance runs with; null when there is none.</summary>
    public async Task<SimulationSummary?> LatestAsync(CancellationToken ct)
    {
        await using var connection = await store.OpenReadAsync(ct);
        var text = await connection.QueryFirstOrDefaultAsync<string>(new CommandDefinition(
            "SELECT summary FROM economy_simulations WHERE settings_hash = @digest ORDER BY id DESC LIMIT 1", new { digest = _digest },
            cancellationToken: ct));
        return text is null ? null : JsonSerializer.Deserialize<SimulationSummary>(text, AdminJson.Options);
    }
}
