/*
 * Registers the storage series on construction and takes measurements from callers, which do the
 * timing themselves: durations arrive as TimeSpan and are recorded in seconds, the base unit
 * Prometheus uses.
 */
using Prometheus;

namespace PacketTiles.Server.Metrics;

/// <summary>What the writers measure: batch sizes, commit and sync times, reconnects and deadlocks.</summary>
internal sealed class StorageMetrics(MetricsRegistry metrics)
{
    /// <summary>
    /// The bucket bounds double from 1 to 512 (1, 2, 4 and so on); a larger batch counts only in
    /// the +Inf bucket.
    /// </summary>
    private readonly Histogram _batch = metrics.Histogram("packettiles_writer_batch_changes",
        "Changes committed together in one transaction (group commit).", Prometheus.Histogram.ExponentialBuckets(1, 2, 10));

    private readonly Histogram _commit = metrics.Histogram("packettiles_writer_commit_seconds",
        "Time a writer's COMMIT took (on PostgreSQL it includes the wait for the synchronous standby).", MetricsRegistry.SecondsBuckets);

    private readonly Histogram _sync = metrics.Histogram("packettiles_sqlite_sync_seconds",
        "Time a sync of SQLite's write-ahead log took.", MetricsRegistry.SecondsBuckets);

    private readonly Counter _reconnects = metrics.Counter("packettiles_writer_reconnects_total",
        "Writer connections opened again after the last one was lost.");

    private readonly Counter _deadlocks = metrics.Counter("packettiles_postgres_deadlocks_total",
        "Deadlocks this instance's writers met; each change involved ran again.");

    public void Committed(int changes, TimeSpan took)
    {
        // Both histograms get one observation per commit, so their counts stay equal: 40 changes
        // in 250 ms record 40 and 0.25.
        _batch.Observe(changes);
        _commit.Observe(took.TotalSeconds);
    }

    public void Synced(TimeSpan took) => _sync.Observe(took.TotalSeconds);

    public void Reconnected() => _reconnects.Inc();

    public void Deadlocked() => _deadlocks.Inc();
}
