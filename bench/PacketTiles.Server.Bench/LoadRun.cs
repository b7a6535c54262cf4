using System.Globalization;
using System.Text.Json;
using PacketTiles.Load;

namespace PacketTiles.Server.Bench;

/// <summary>
/// One run of the load program: its mix, connections (closed loop) or rate (open loop, over 256 connections), its
/// warm-up and measured seconds, the first seconds reported apart, and the first new device it may use.
/// </summary>
internal sealed record Phase(string Mix, int Connections, double Rate, double WarmUp, double Seconds, double Early = 0, long FirstDevice = 0)
{
    /// <summary>The load program's arguments for this phase, but its targets.</summary>
    public List<string> Args(BenchOptions options)
    {
        string Text(double value) => value.ToString(CultureInfo.InvariantCulture);
        return
        [
            "--mix", Mix, "--connections", Text(Connections), "--rate", Text(Rate),
            "--devices", Text(options.Devices), "--first-device", Text(FirstDevice),
            "--warmup", Text(WarmUp), "--seconds", Text(Seconds), "--early", Text(Early),
        ];
    }
}

/// <summary>
/// What the load program measured in one run, and the servers' CPU time per answer over its measured window: all
/// of it, and that of SQLite's single writer thread (0 on other storage).
/// </summary>
internal sealed record Measured(Result Load, double CpuMicrosecondsPerRequest, double WriterMicrosecondsPerRequest = 0);

/// <summary>Runs the load program as a process of its own on the load cores against a running target.</summary>
internal static class LoadRun
{
    public static async Task<Measured> RunAsync(BenchOptions options, Target.Running target, Phase phase)
    {
        await using var load = Start(options, target.Urls, phase);
        return await MeasureAsync(load, target.CpuSeconds, sampled: phase.Mix != "prepare", target.WriterCpuSeconds);
    }

    /// <summary>The load program on the load cores, sending <paramref name="phase"/> to <paramref name="urls"/>.</summary>
    public static ChildProcess Start(BenchOptions options, IEnumerable<string> urls, Phase phase)
    {
        var args = phase.Args(options);
        args.AddRange(["--targets", string.Join(',', urls)]);
        return ChildProcess.Start(options.LoadCores, Path.Combine(AppContext.BaseDirectory, "PacketTiles.Load.dll"), args);
    }

    /// <summary>
    /// The result a load process prints and, when <paramref name="sampled"/>, the CPU that <paramref name="cpuSeconds"/>
    /// and <paramref name="writerSeconds"/> count over the window the load announces.
    /// </summary>
    public static async Task<Measured> MeasureAsync(ChildProcess load, Func<double> cpuSeconds, bool sampled, Func<double> writerSeconds)
    {
        double before = 0, writerBefore = 0, cpu = double.NaN, writer = double.NaN;
        var result = sampled
            ? await ResultAsync(load,
                () => Sample(() => (before, writerBefore) = (cpuSeconds(), writerSeconds())),
                () => Sample(() => (cpu, writer) = (cpuSeconds() - before, writerSeconds() - writerBefore)))
            : await ResultAsync(load, null, null);
        return result.Requests == 0 ? new Measured(result, 0) : new Measured(result, cpu * 1e6 / result.Requests, writer * 1e6 / result.Requests);

        static Task Sample(Action take)
        {
            take();
            return Task.CompletedTask;
        }
    }

    /// <summary>
    /// The result a load process prints once it ends; <paramref name="opened"/> and <paramref name="closed"/> run as the
    /// measured window it announces opens and closes.
    /// </summary>
    public static async Task<Result> ResultAsync(ChildProcess load, Func<Task>? opened, Func<Task>? closed)
    {
        if (opened is not null && closed is not null)
        {
            await load.WaitForLineAsync("measuring");
            await opened();
            await load.WaitForLineAsync("measured");
            await closed();
        }
        var lines = await load.WaitForExitAsync();
        var json = lines.LastOrDefault(l => l.StartsWith('{')) ?? throw new InvalidOperationException("the load printed no result:\n" + string.Join('\n', lines));
        return JsonSerializer.Deserialize<Result>(json)!;
    }
}
