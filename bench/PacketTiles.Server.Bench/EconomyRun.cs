using System.Globalization;
using System.Runtime.Versioning;
using System.Security.Cryptography;
using PacketTiles.Load;
using PacketTiles.Load.Players;

namespace PacketTiles.Server.Bench;

/// <summary>
/// <c>economy --players N --days D --seed S [--postgres CONN] [--instances K] [player options]</c>: one command for a
/// population run. Starts the server (a fresh data folder, SQLite, or a fresh PostgreSQL database with
/// <c>--postgres</c>, K instances on it) with the simulated economy clock, a one-off admin token, the seed's packet
/// draws and raised rate limits, on the server cores; then plays the population from this process, moved to the
/// load cores, measuring the servers' CPU. Server settings (<c>--Economy:CashOutYuan 5</c>, <c>--Limits:…</c>,
/// <c>--Server:…</c>) go to the servers, after the mode's own; the rest, but the bench's options, to the player mode.
/// </summary>
internal static class EconomyRun
{
    public const string Switch = "economy";

    /// <summary>
    /// The per-device buckets refill in real time while a simulated day passes in real milliseconds: raised so far
    /// that no player of a run meets them (any 429 would fail the run).
    /// </summary>
    public static readonly string[] RaisedLimits = ["--Limits:PermitsPerSecond=1000000", "--Limits:Burst=1000000"];

    private static readonly string[] BenchOnly = ["--postgres", "--instances", "--server-cores", "--load-cores"];

    public static async Task<int> RunAsync(string[] args)
    {
        if (!OperatingSystem.IsLinux())
        {
            throw new PlatformNotSupportedException("the economy run pins processes with taskset and reads their CPU from /proc");
        }
        var options = BenchOptions.Parse(args);
        int instances = Array.IndexOf(args, "--instances") >= 0 ? options.Instances[0] : 1;
        string seed = CommandArgs.Option(args, "--seed");
        string storage = options.Postgres is null ? "sqlite" : "postgres";
        var token = Convert.ToHexString(RandomNumberGenerator.GetBytes(24));
        var target = new Target($"economy, {storage}", storage, instances,
            Settings: ["--Server:Clock=simulated", "--Economy:Seed=" + seed, "--Economy:GrantMinIntervalSeconds=30", .. RaisedLimits, .. ServerSettings(args)],
            ServerEnvironment: new Dictionary<string, string> { ["Security__AdminToken"] = token });
        await using var running = await target.StartAsync(options);
        var tokenFile = Path.Combine(Directory.CreateTempSubdirectory("packettiles-economy-").FullName, "admin-token");
        File.WriteAllText(tokenFile, token);
        File.SetUnixFileMode(tokenFile, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        MoveToCores(options.LoadCores);
        Console.WriteLine($"economy: {storage}, {instances} instance(s) at {string.Join(',', running.Urls)}, servers on cores {options.ServerCores}, players on {options.LoadCores}");
        var playerArgs = PlayerArgs(args).Concat(["--targets", string.Join(',', running.Urls), "--admin-token-file", tokenFile, "--storage", storage,
            "--server-pid", string.Join(',', running.ProcessIds.Select(p => p.ToString(CultureInfo.InvariantCulture)))]);
        try
        {
            return await PopulationRun.RunAsync([.. playerArgs]);
        }
        finally
        {
            Directory.Delete(Path.GetDirectoryName(tokenFile)!, recursive: true);
        }
    }

    private static bool IsServerSetting(string arg) =>
        arg.StartsWith("--Economy:", StringComparison.Ordinal) || arg.StartsWith("--Limits:", StringComparison.Ordinal)
        || arg.StartsWith("--Server:", StringComparison.Ordinal);

    // each server setting as --Key=Value, whether it was given so or as two arguments
    private static IEnumerable<string> ServerSettings(string[] args)
    {
        for (int i = 0; i < args.Length; i++)
        {
            if (IsServerSetting(args[i]))
            {
                yield return args[i].Contains('=') || i + 1 == args.Length ? args[i] : args[i] + "=" + args[++i];
            }
        }
    }

    // the player mode's options: all but the bench's own and the servers' settings, each with its value
    private static IEnumerable<string> PlayerArgs(string[] args)
    {
        for (int i = 0; i < args.Length; i++)
        {
            if (BenchOnly.Contains(args[i]) || IsServerSetting(args[i]))
            {
                i += args[i].Contains('=') ? 0 : 1;
                continue;
            }
            yield return args[i];
        }
    }

    // taskset's list form (0-6,8) as an affinity mask of this process
    [SupportedOSPlatform("linux")]
    private static void MoveToCores(string cores)
    {
        long mask = 0;
        foreach (var part in cores.Split(','))
        {
            var ends = part.Split('-').Select(n => int.Parse(n, CultureInfo.InvariantCulture)).ToArray();
            for (int core = ends[0]; core <= ends[^1]; core++)
            {
                mask |= 1L << core;
            }
        }
        System.Diagnostics.Process.GetCurrentProcess().ProcessorAffinity = (nint)mask;
    }
}
