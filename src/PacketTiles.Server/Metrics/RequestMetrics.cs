/*
 * Registers its Prometheus series through the shared MetricsRegistry on construction, then moves
 * them by one method call per event.
 */
using Prometheus;

namespace PacketTiles.Server.Metrics;

/// <summary>Refusals and reports: the 429s of every limit, and how the reports use their budget.</summary>
internal sealed class RequestMetrics(MetricsRegistry metrics)
{
    private readonly Counter _refused = metrics.Counter("packettiles_refused_total", "Requests answered 429 by any limit.");

    private readonly Counter _reports = metrics.Counter("packettiles_reports_stored_total", "Error and event reports stored, by kind.", "kind");

    private readonly Counter _reportBytes = metrics.Counter("packettiles_report_bytes_total", "Bytes of report text stored.");

    private readonly Counter _pruned = metrics.Counter("packettiles_reports_pruned_total",
        "Oldest reports deleted to keep the reports within their budget.");

    private readonly Gauge _budget = metrics.Factory.CreateGauge("packettiles_report_budget_bytes",
        "The most report text kept (Limits:ReportStoreBytes), shared by every instance.");

    /// <summary>429s answered by this instance since it started.</summary>
    public long Refused => (long)_refused.Value;

    public void Refuse() => _refused.Inc();

    /// <summary>
    /// Set replaces the value, so reporting the same budget twice changes nothing, while the
    /// counters here add up.
    /// </summary>
    public void ReportBudget(long bytes) => _budget.Set(bytes);

    public void ReportStored(string kind, int bytes)
    {
        // Each distinct kind becomes a series of its own, so the set of kinds should stay small;
        // the byte total below is not split by kind.
        _reports.WithLabels(kind).Inc();
        _reportBytes.Inc(bytes);
    }

    public void ReportsPruned(int count) => _pruned.Inc(count);
}
