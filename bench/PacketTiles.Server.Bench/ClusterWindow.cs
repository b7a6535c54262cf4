using System.Globalization;
using Npgsql;

namespace PacketTiles.Server.Bench;

/// <summary>What the cluster spent over one measured window, in totals over the window.</summary>
/// <param name="Roles">each database node's role, by node number</param>
/// <param name="NodeCpuSeconds">each node's postmaster and backends, by node number</param>
/// <param name="SyncFlushLagMs">the synchronous standby's flush lag as the primary saw it, sampled: median and max</param>
/// <param name="ReplayLagBytes">the most WAL the synchronous standby had not yet replayed</param>
/// <param name="CommitMs">the writers' mean COMMIT (the wait for the standby included), over the instances used</param>
/// <param name="BatchChanges">the writers' mean number of changes a commit</param>
/// <param name="Waits">what the primary's busy backends were doing, sampled: each wait event (or "CPU") with its share of the samples</param>
internal sealed record ClusterCost(Dictionary<int, string> Roles, Dictionary<int, double> NodeCpuSeconds, double InstancesCpuSeconds,
    double HaproxyCpuSeconds, double LoadCpuSeconds, double WalBytes, double SyncFlushLagMs, double SyncFlushLagMaxMs, double ReplayLagBytes, double CommitMs,
    double BatchChanges, Dictionary<string, double> Waits)
{
    public int Leader => Roles.Single(r => r.Value == "leader").Key;

    /// <summary>The synchronous standby, or 0 when none was.</summary>
    public int SyncStandby => Roles.FirstOrDefault(r => r.Value == "sync_standby").Key;
}

/// <summary>
/// Samples the cluster as the load's measured window opens and closes: the CPU of every database node's postmaster
/// and backends, of the game servers in use and of HAProxy from /proc, the WAL the primary wrote, the writers'
/// commits from the servers' metrics, and the load program's own CPU (so that a load short of cores shows); and, all
/// through the window, four times a second, the synchronous standby's lag and what the primary's backends in a
/// transaction wait on.
/// </summary>
internal sealed class ClusterWindow(LocalCluster cluster, int instances, ChildProcess load) : IAsyncDisposable
{
    private static readonly HttpClient Metrics = new() { Timeout = TimeSpan.FromSeconds(5) };

    private readonly List<(double FlushMs, double ReplayBytes)> _lags = [];
    private readonly Dictionary<string, long> _waits = [];
    private readonly CancellationTokenSource _stop = new();
    private Snapshot _opened = null!;
    private Dictionary<int, string> _roles = [];
    private Task _sampling = Task.CompletedTask;

    public async Task OpenAsync()
    {
        _roles = await LocalCluster.RolesAsync();
        _opened = await SnapshotAsync();
        _sampling = Task.Run(SampleLagsAsync);
    }

    public async Task<ClusterCost> CloseAsync()
    {
        var closed = await SnapshotAsync();
        await _stop.CancelAsync();
        await _sampling;
        var flush = _lags.Select(l => l.FlushMs).DefaultIfEmpty(double.NaN).ToList();
        return new ClusterCost(_roles,
            Enumerable.Range(1, LocalCluster.Nodes).ToDictionary(n => n, n => closed.NodeCpu[n] - _opened.NodeCpu[n]),
            closed.InstancesCpu - _opened.InstancesCpu, closed.HaproxyCpu - _opened.HaproxyCpu, closed.LoadCpu - _opened.LoadCpu,
            closed.Wal - _opened.Wal,
            Figures.Median(flush, f => f), flush.Max(), _lags.Select(l => l.ReplayBytes).DefaultIfEmpty(double.NaN).Max(),
            1000 * (closed.CommitSeconds - _opened.CommitSeconds) / Math.Max(1, closed.Commits - _opened.Commits),
            (closed.Changes - _opened.Changes) / Math.Max(1, closed.Commits - _opened.Commits),
            _waits.ToDictionary(w => w.Key, w => w.Value / (double)Math.Max(1, _waits.Values.Sum())));
    }

    private async Task<Snapshot> SnapshotAsync()
    {
        await using var primary = new NpgsqlConnection(cluster.Primary);
        await primary.OpenAsync();
        await using var wal = new NpgsqlCommand("SELECT pg_wal_lsn_diff(pg_current_wal_lsn(), '0/0')::float8", primary);
        double written = (double)(await wal.ExecuteScalarAsync())!;
        var servers = Enumerable.Range(1, instances).ToList();
        var metrics = await Task.WhenAll(servers.Select(n => Metrics.GetStringAsync(LocalCluster.MetricsUrl(n))));
        double Sum(string name) => metrics.Sum(text => MetricSum(text, name));
        return new Snapshot(
            Enumerable.Range(1, LocalCluster.Nodes).ToDictionary(n => n, cluster.PostmasterCpuSeconds),
            servers.Sum(n => cluster.CpuSeconds($"game{n}")), cluster.CpuSeconds("haproxy"), load.CpuSeconds(), written,
            Sum("packettiles_writer_commit_seconds_sum"), Sum("packettiles_writer_commit_seconds_count"),
            Sum("packettiles_writer_batch_changes_sum"));
    }

    private async Task SampleLagsAsync()
    {
        await using var primary = new NpgsqlConnection(cluster.Primary);
        await primary.OpenAsync();
        await using var lag = new NpgsqlCommand(
            """
            SELECT COALESCE(EXTRACT(EPOCH FROM flush_lag) * 1000, 0)::float8, pg_wal_lsn_diff(pg_current_wal_lsn(), replay_lsn)::float8
            FROM pg_stat_replication WHERE sync_state = 'sync'
            """, primary);
        // the servers' backends inside a transaction or a statement; no wait event is a backend on (or waiting for) a CPU
        await using var waits = new NpgsqlCommand(
            """
            SELECT COALESCE(wait_event_type || ':' || wait_event, 'CPU'), COUNT(*) FROM pg_stat_activity
            WHERE usename = 'packettiles' AND state IN ('active', 'idle in transaction') GROUP BY 1
            """, primary);
        while (!_stop.IsCancellationRequested)
        {
            await using (var reader = await lag.ExecuteReaderAsync())
            {
                if (await reader.ReadAsync())
                {
                    _lags.Add((reader.GetDouble(0), reader.GetDouble(1)));
                }
            }
            await using (var reader = await waits.ExecuteReaderAsync())
            {
                while (await reader.ReadAsync())
                {
                    _waits[reader.GetString(0)] = _waits.GetValueOrDefault(reader.GetString(0)) + reader.GetInt64(1);
                }
            }
            await Task.Delay(250, _stop.Token).ContinueWith(_ => { }, TaskScheduler.Default);
        }
    }

    /// <summary>The sum of a metric's samples (every label set) in Prometheus's text format.</summary>
    internal static double MetricSum(string text, string name) =>
        text.Split('\n')
            .Where(l => l.StartsWith(name, StringComparison.Ordinal) && l.Length > name.Length && l[name.Length] is ' ' or '{')
            .Sum(l => double.Parse(l[(l.LastIndexOf(' ') + 1)..], CultureInfo.InvariantCulture));

    public async ValueTask DisposeAsync()
    {
        await _stop.CancelAsync();
        await _sampling;
        _stop.Dispose();
    }

    private sealed record Snapshot(Dictionary<int, double> NodeCpu, double InstancesCpu, double HaproxyCpu, double LoadCpu, double Wal,
        double CommitSeconds, double Commits, double Changes);
}
