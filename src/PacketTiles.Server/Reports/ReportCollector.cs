using System.Text;
using System.Threading.RateLimiting;
using Microsoft.Extensions.Options;
using PacketTiles.Server.Metrics;
using PacketTiles.Server.Options;
using PacketTiles.Server.Storage;

namespace PacketTiles.Server.Reports;

/// <summary>
/// Stores reports within a budget: a rate for everyone together (beside each address's own), and a total size,
/// past which the oldest reports are deleted. Each instance prunes after it has stored a sixteenth of the
/// budget, so the store exceeds the budget by at most that much per instance.
/// </summary>
internal sealed class ReportCollector : IDisposable
{
    // the newest reports whose sizes add up to the budget stay; every older one goes
    private const string PruneSql =
        "DELETE FROM reports WHERE id <= (SELECT id FROM"
        + " (SELECT id, SUM(payload_bytes) OVER (ORDER BY id DESC) AS newer FROM reports) AS kept"
        + " WHERE newer > @budget ORDER BY id DESC LIMIT 1)";

    private readonly IStore _store;
    private readonly ILogger _log;
    private readonly RequestMetrics _metrics;
    private readonly long _budget;
    private readonly TokenBucketRateLimiter? _everyone;
    private long _sincePrune;

    public ReportCollector(IStore store, IOptions<LimitsOptions> limits, ILogger<ReportCollector> log, RequestMetrics metrics)
    {
        _store = store;
        _log = log;
        _metrics = metrics;
        _budget = limits.Value.ReportStoreBytes;
        _metrics.ReportBudget(_budget);
        _everyone = limits.Value.ReportsPerSecond <= 0 ? null : new TokenBucketRateLimiter(new TokenBucketRateLimiterOptions
        {
            TokenLimit = limits.Value.ReportsPerSecond,
            TokensPerPeriod = limits.Value.ReportsPerSecond,
            ReplenishmentPeriod = TimeSpan.FromSeconds(1),
            QueueLimit = 0,
            AutoReplenishment = true,
        });
    }

    /// <summary>A lease for one more report (null: no rate for everyone is set); one not acquired means no more reports just now.</summary>
    public RateLimitLease? Admit() => _everyone?.AttemptAcquire();

    public async Task StoreAsync(string kind, string? package, string? udid, string text, CancellationToken ct)
    {
        int bytes = Encoding.UTF8.GetByteCount(text);
        await _store.WriteAsync(udid ?? kind, uow => uow.ExecuteAsync(
            "INSERT INTO reports (kind, package, udid, received_ms, payload, payload_bytes) VALUES (@kind, @package, @udid, @now, @text, @bytes)",
            new { kind, package, udid, now = uow.NowMs, text, bytes }), ct);
        _metrics.ReportStored(kind, bytes);
        if (Interlocked.Add(ref _sincePrune, bytes) >= Math.Max(1, _budget / 16))
        {
            Interlocked.Exchange(ref _sincePrune, 0);
            await PruneAsync(ct);
        }
    }

    /// <summary>Deletes the oldest reports beyond the budget.</summary>
    public async Task PruneAsync(CancellationToken ct = default)
    {
        var deleted = await _store.WriteAloneAsync("reports", uow => uow.ExecuteAsync(PruneSql, new { budget = _budget }), ct);
        if (deleted > 0)
        {
            _metrics.ReportsPruned(deleted);
            _log.LogInformation("{Count} oldest reports deleted to keep the reports within {Budget} bytes", deleted, _budget);
        }
    }

    public void Dispose() => _everyone?.Dispose();
}
