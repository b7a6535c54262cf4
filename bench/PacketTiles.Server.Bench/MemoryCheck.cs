using System.Diagnostics;

namespace PacketTiles.Server.Bench;

/// <summary>
/// One server with its default rate limits under 64 connections sending logins with a unique 8,000-character
/// device header each, for 15 s: its peak resident memory against its size at rest (goal: within 100 MB).
/// </summary>
internal static class MemoryCheck
{
    private static readonly TimeSpan Duration = TimeSpan.FromSeconds(15);

    public static async Task RunAsync(BenchOptions options)
    {
        await using var server = await new Target("server, SQLite", "sqlite", RateLimited: true).StartAsync(options);
        await Task.Delay(TimeSpan.FromSeconds(2));
        long idle = server.ResidentBytes();
        long peak = idle;
        using var stop = new CancellationTokenSource();
        var sampling = Task.Run(async () =>
        {
            while (!stop.IsCancellationRequested)
            {
                peak = Math.Max(peak, server.ResidentBytes());
                await Task.Delay(100);
            }
        });
        var clock = Stopwatch.StartNew();
        var load = (await LoadRun.RunAsync(options, server, new Phase("long-headers", 64, 0, 0, Duration.TotalSeconds))).Load;
        stop.Cancel();
        await sampling;
        Console.WriteLine();
        Console.WriteLine($"memory: {load.Requests:N0} requests with unique 8,000-character device headers in {clock.Elapsed.TotalSeconds:N0} s "
            + $"({string.Join(", ", load.Statuses.Select(s => $"{s.Key}: {s.Value:N0}"))}); resident {idle / 1e6:N0} MB at rest, "
            + $"peak {peak / 1e6:N0} MB, growth {(peak - idle) / 1e6:N0} MB (goal ≤ 100 MB)");
    }
}
