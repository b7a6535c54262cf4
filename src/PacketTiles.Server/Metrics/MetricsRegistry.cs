using System.Diagnostics.Metrics;
using Prometheus;

namespace PacketTiles.Server.Metrics;

/// <summary>
/// This server's metrics in one Prometheus registry: its own counters and histograms and, while a metrics address
/// listens, the meters ASP.NET Core made for this application (requests by route and status with their latency,
/// connections) and the runtime's. Only meters of this application's meter factory are taken, so two servers in one
/// process never count each other's requests.
/// </summary>
internal sealed class MetricsRegistry : IDisposable
{
    /// <summary>From half a millisecond (a commit on a fast disk) to ten seconds (a request that waited for a failover).</summary>
    public static readonly double[] SecondsBuckets = [0.0005, 0.001, 0.0025, 0.005, 0.01, 0.025, 0.05, 0.1, 0.25, 0.5, 1, 2.5, 5, 10];

    /// <summary>
    /// Meters measured on every request or every buffer Kestrel rents, each measurement through the adapter's locked
    /// series lookup: together they cost the reward routes a fifth of their CPU, and say nothing the request duration
    /// and the refusals counter do not.
    /// </summary>
    private static readonly HashSet<string> PerRequestMeters = new(StringComparer.Ordinal)
    {
        "Microsoft.AspNetCore.MemoryPool", "Microsoft.AspNetCore.Routing", "Microsoft.AspNetCore.RateLimiting",
    };

    private const string ActiveRequests = "http.server.active_requests";

    private readonly IDisposable? _meters;

    public MetricsRegistry(IMeterFactory meters, bool published)
    {
        Registry = Prometheus.Metrics.NewCustomRegistry();
        Factory = Prometheus.Metrics.WithCustomRegistry(Registry);
        if (!published)
        {
            return;
        }
        _meters = MeterAdapter.StartListening(new MeterAdapterOptions
        {
            Registry = Registry,
            MetricFactory = Factory,
            InstrumentFilterPredicate = instrument =>
                (instrument.Meter.Scope == meters && !PerRequestMeters.Contains(instrument.Meter.Name) && instrument.Name != ActiveRequests)
                || instrument.Meter.Name == "System.Runtime",
            ResolveHistogramBuckets = Buckets,
            // the series are few (routes, statuses, ports): keep a quiet one as long as the adapter allows, rather than
            // drop it after five minutes and have it come back at zero
            MetricsExpireAfter = TimeSpan.FromDays(1),
        });
    }

    public CollectorRegistry Registry { get; }

    public IMetricFactory Factory { get; }

    public Counter Counter(string name, string help, params string[] labels) =>
        Factory.CreateCounter(name, help, labels);

    public Histogram Histogram(string name, string help, double[] buckets) =>
        Factory.CreateHistogram(name, help, [], new HistogramConfiguration { Buckets = buckets });

    // the instrument's own advice where it gives one (ASP.NET Core's request duration does)
    private static double[] Buckets(Instrument instrument) => instrument switch
    {
        Histogram<double> { Advice.HistogramBucketBoundaries: { Count: > 0 } advised } => [.. advised],
        _ when instrument.Unit == "s" => SecondsBuckets,
        _ => MeterAdapterOptions.DefaultHistogramBuckets,
    };

    public void Dispose() => _meters?.Dispose();
}
