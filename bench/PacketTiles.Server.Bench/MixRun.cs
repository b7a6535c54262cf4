using PacketTiles.Load;

namespace PacketTiles.Server.Bench;

/// <summary>What one target did with one mix in one round.</summary>
internal sealed record Run(Target Target, string Mix, IReadOnlyList<Measured> Saturation, double Rate, Measured? Fixed, Measured? Fresh, long Deadlocks)
{
    /// <summary>At the first of <see cref="BenchOptions.Connections"/>, which sets the fixed rate.</summary>
    public Measured Headline => Saturation[0];

    /// <summary>Answers of every phase that were not the mix's expected ones.</summary>
    public long Failures => Saturation.Sum(s => s.Load.Failures) + (Fixed?.Load.Failures ?? 0) + (Fresh?.Load.Failures ?? 0);
}

/// <summary>
/// One target and one mix: a server that meets the mix for the warm-up (8 s) before its first figure, then its
/// saturation at each number of connections and its latencies at 70 % of the first; then a fresh server of the
/// target at that rate from its first request, its first seconds reported apart. New devices are new in every phase.
/// </summary>
internal static class MixRun
{
    // the load program's own start and connections before each later phase's window
    private const double LeadIn = 2;

    public static async Task<Run> RunAsync(BenchOptions options, Target target, string mix)
    {
        var saturation = new List<Measured>();
        double rate;
        Measured atRate;
        long deadlocks;
        await using (var running = await StartAsync(options, target, mix))
        {
            long next = 0;
            foreach (int connections in BenchOptions.Connections)
            {
                var measured = await LoadRun.RunAsync(options, running,
                    new Phase(mix, connections, 0, saturation.Count == 0 ? options.WarmUp : LeadIn, options.Seconds, FirstDevice: next));
                saturation.Add(measured);
                next = measured.Load.NextDevice;
            }
            rate = Math.Round(saturation[0].Load.PerSecond * 0.7);
            atRate = await LoadRun.RunAsync(options, running, new Phase(mix, 0, rate, LeadIn, options.Seconds, FirstDevice: next));
            await running.StopAsync();
            deadlocks = await running.DeadlocksAsync();
        }
        Measured? fresh = null;
        if (!target.IsBare && (options.Fresh is null || target.Name.Contains(options.Fresh, StringComparison.OrdinalIgnoreCase)))
        {
            await using var running = await StartAsync(options, target, mix);
            fresh = await LoadRun.RunAsync(options, running,
                new Phase(mix, 0, rate, 0, BenchOptions.FreshSeconds + options.Seconds, Early: BenchOptions.FreshSeconds));
        }
        return new Run(target, mix, saturation, rate, atRate, fresh, deadlocks);
    }

    /// <summary>The target started, with the pool made for a mix that speaks for it.</summary>
    public static async Task<Target.Running> StartAsync(BenchOptions options, Target target, string mix)
    {
        var running = await target.StartAsync(options);
        if (target.IsBare || Mix.Named(mix).Devices != Devices.Pool)
        {
            return running;
        }
        var made = await LoadRun.RunAsync(options, running, new Phase("prepare", 64, 0, 0, 0));
        if (made.Load.Failures > 0)
        {
            await running.DisposeAsync();
            throw new InvalidOperationException($"{target.Name}: the pool was not made: {string.Join(", ", made.Load.Statuses)}");
        }
        return running;
    }
}
