using System.Globalization;

namespace PacketTiles.Server.Bench;

/// <summary>
/// The bench's settings: <c>--rounds N</c>, <c>--warmup S</c> (before the first figure of a server: 8),
/// <c>--seconds S</c> (each measured phase), <c>--devices N</c> (the pool the reads and logins speak for),
/// <c>--mixes reads,logins,game,writes</c>, <c>--server-cores LIST</c> and <c>--load-cores LIST</c> (taskset lists),
/// <c>--postgres "connection string"</c> (a role that may create databases; also PACKETTILES_BENCH_POSTGRES),
/// <c>--instances 1,2,4</c>, <c>--only NAME</c> (targets whose name holds it), <c>--fresh NAME</c> (the targets that
/// also meet the fixed rate as a fresh server; default all), <c>--before DIR</c> (an earlier build's server output
/// folder) and <c>--published DIR</c> (this build's server published ahead of time), each run on SQLite as a target of its own;
/// <c>--cluster DIR</c> measures the capacity of the local cluster running from DIR instead (<see cref="ClusterCapacity"/>).
/// </summary>
internal sealed record BenchOptions(int Rounds, double WarmUp, double Seconds, int Devices, string[] Mixes,
    string ServerCores, string LoadCores, string? Postgres, int[] Instances, string? Only, string? Fresh, string? Before, string? Published,
    string? Cluster)
{
    /// <summary>Saturation is measured at each of these; the first sets the fixed rate.</summary>
    public static readonly int[] Connections = [256, 64];

    /// <summary>A fresh server's first seconds, whose tail is reported apart.</summary>
    public const double FreshSeconds = 10;

    public static BenchOptions Parse(string[] args)
    {
        string? Option(string name)
        {
            int i = Array.IndexOf(args, name);
            return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
        }
        double Number(string name, double fallback) =>
            Option(name) is { } text ? double.Parse(text, CultureInfo.InvariantCulture) : fallback;
        // half the cores for the server, the other half for the load, one between them for the bench and the rest
        int half = (Environment.ProcessorCount - 1) / 2;
        return new BenchOptions(
            (int)Number("--rounds", 3), Number("--warmup", 8), Number("--seconds", 5), (int)Number("--devices", 12_800),
            (Option("--mixes") ?? "reads,logins,game,writes").Split(','),
            Option("--server-cores") ?? $"0-{half - 1}", Option("--load-cores") ?? $"{half + 1}-{2 * half}",
            Option("--postgres") ?? Environment.GetEnvironmentVariable("PACKETTILES_BENCH_POSTGRES"),
            (Option("--instances") ?? "1,2,4").Split(',').Select(n => int.Parse(n, CultureInfo.InvariantCulture)).ToArray(),
            Option("--only"), Option("--fresh"), Option("--before"), Option("--published"), Option("--cluster"));
    }
}
