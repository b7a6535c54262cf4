using System.Globalization;

namespace PacketTiles.Server.Bench;

/// <summary>
/// The bench's settings: <c>--rounds N</c>, <c>--warmup S</c>, <c>--seconds S</c>, <c>--connections N</c>,
/// <c>--devices N</c>, <c>--server-cores LIST</c> and <c>--load-cores LIST</c> (taskset lists),
/// <c>--postgres "connection string"</c> (a role that may create databases; also PACKETTILES_BENCH_POSTGRES),
/// <c>--instances 1,2,4</c>, <c>--only NAME</c> (targets whose name holds it), <c>--before DIR</c> (an earlier build's
/// server output folder, run on SQLite as a target of its own).
/// </summary>
internal sealed record BenchOptions(int Rounds, double WarmUp, double Seconds, int Connections, int Devices,
    string ServerCores, string LoadCores, string? Postgres, int[] Instances, string? Only, string? Before)
{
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
            (int)Number("--rounds", 3), Number("--warmup", 2), Number("--seconds", 5), (int)Number("--connections", 64),
            (int)Number("--devices", 12_800),
            Option("--server-cores") ?? $"0-{half - 1}", Option("--load-cores") ?? $"{half + 1}-{2 * half}",
            Option("--postgres") ?? Environment.GetEnvironmentVariable("PACKETTILES_BENCH_POSTGRES"),
            (Option("--instances") ?? "1,2,4").Split(',').Select(n => int.Parse(n, CultureInfo.InvariantCulture)).ToArray(),
            Option("--only"), Option("--before"));
    }
}
