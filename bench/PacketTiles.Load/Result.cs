namespace PacketTiles.Load;

/// <summary>
/// What a load run measured, as it prints it: the answers due or sent inside the measured window, those that were
/// not the mix's expected ones, their latencies (the first <c>--early</c> seconds apart) and the p99 of each second
/// in ms; beside that every answer of the run by route, warm-up included, and the first device number the run left unused.
/// </summary>
internal sealed record Result(long Requests, long Failures, double Seconds, double PerSecond, Latencies Latency, Latencies? Early,
    double[] SecondsP99, Dictionary<string, long> Statuses, Dictionary<string, long> Routes, long NextDevice);

/// <summary>Latencies in ms of <see cref="Requests"/> answers.</summary>
internal sealed record Latencies(long Requests, double P50, double P99, double P999, double Max);
