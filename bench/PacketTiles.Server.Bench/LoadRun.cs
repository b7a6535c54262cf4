using System.Globalization;
using System.Text.Json;
using PacketTiles.Load;

namespace PacketTiles.Server.Bench;

/// <summary>
/// One run of the load program: its mix, connections (closed loop) or rate (open loop, over 256 connections), its
/// warm-up and measured seconds, the first seconds reported apart, and the first new device it may use.
/// </summary>
internal sealed record Phase(string Mix, int Connections, double Rate, double WarmUp, double Seconds, double Early = 0, long FirstDevice = 0);

/// <summary>What the load program measured in one run, and the servers' CPU time per answer over its measured window.</summary>
internal sealed record Measured(Result Load, double CpuMicrosecondsPerRequest);

/// <summary>Runs the load program as a process of its own on the load cores against a running target.</summary>
internal static class LoadRun
{
    public static async Task<Measured> RunAsync(BenchOptions options, Target.Running target, Phase phase)
    {
        string Text(double value) => value.ToString(CultureInfo.InvariantCulture);
        var args = new List<string>
        {
            "--targets", string.Join(',', target.Urls), "--mix", phase.Mix,
            "--connections", Text(phase.Connections), "--rate", Text(phase.Rate),
            "--devices", Text(options.Devices), "--first-device", Text(phase.FirstDevice),
            "--warmup", Text(phase.WarmUp), "--seconds", Text(phase.Seconds), "--early", Text(phase.Early),
        };
        await using var load = ChildProcess.Start(options.LoadCores, Path.Combine(AppContext.BaseDirectory, "PacketTiles.Load.dll"), args);
        // the servers' CPU over the load's measured window, as the load announces it
        double cpu = double.NaN;
        if (phase.Mix != "prepare")
        {
            await load.WaitForLineAsync("measuring");
            double before = target.CpuSeconds();
            await load.WaitForLineAsync("measured");
            cpu = target.CpuSeconds() - before;
        }
        var lines = await load.WaitForExitAsync();
        var json = lines.LastOrDefault(l => l.StartsWith('{')) ?? throw new InvalidOperationException("the load printed no result:\n" + string.Join('\n', lines));
        var result = JsonSerializer.Deserialize<Result>(json)!;
        return new Measured(result, result.Requests == 0 ? 0 : cpu * 1e6 / result.Requests);
    }
}
