using System.Globalization;
using System.Text.Json;

namespace PacketTiles.Server.Bench;

/// <summary>What the load program measured in one run, and the servers' CPU time over its measured window.</summary>
internal sealed record LoadResult(long requests, long failures, double seconds, double perSecond, double p50, double p99, double p999,
    Dictionary<string, long> statuses)
{
    public double CpuMicrosecondsPerRequest { get; init; }
}

/// <summary>Runs the load program as a process of its own on the load cores against a running target.</summary>
internal static class LoadRun
{
    public static async Task<LoadResult> RunAsync(BenchOptions options, Target.Running target, string mix, double rate, double seconds)
    {
        var args = new List<string>
        {
            "--targets", string.Join(',', target.Urls), "--mix", mix,
            "--connections", options.Connections.ToString(CultureInfo.InvariantCulture),
            "--devices", options.Devices.ToString(CultureInfo.InvariantCulture),
            "--warmup", options.WarmUp.ToString(CultureInfo.InvariantCulture),
            "--seconds", seconds.ToString(CultureInfo.InvariantCulture),
            "--rate", rate.ToString(CultureInfo.InvariantCulture),
        };
        await using var load = ChildProcess.Start(options.LoadCores, Path.Combine(AppContext.BaseDirectory, "PacketTiles.Load.dll"), args);
        // the servers' CPU over the load's measured window (the load starts its clock once it runs: close enough)
        await Task.Delay(TimeSpan.FromSeconds(options.WarmUp));
        double cpuBefore = target.CpuSeconds();
        await Task.Delay(TimeSpan.FromSeconds(seconds));
        double cpu = target.CpuSeconds() - cpuBefore;
        var lines = await load.WaitForExitAsync();
        var json = lines.LastOrDefault(l => l.StartsWith('{')) ?? throw new InvalidOperationException("the load printed no result:\n" + string.Join('\n', lines));
        var result = JsonSerializer.Deserialize<LoadResult>(json)!;
        return result with { CpuMicrosecondsPerRequest = result.requests == 0 ? 0 : cpu * 1e6 / result.requests };
    }
}
