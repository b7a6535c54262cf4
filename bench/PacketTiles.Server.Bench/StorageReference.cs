using System.Text.Json;
using Microsoft.Extensions.DependencyInjection;
using PacketTiles.Load;
using PacketTiles.Protocol;
using PacketTiles.Server.Economy;
using PacketTiles.Server.Hosting;

namespace PacketTiles.Server.Bench;

/// <summary>
/// The yardstick of writes: the server's own services (its store with the one writer, its batches and syncs, its
/// economy and rules) built as the server builds them, and driven in one process by the load's closed loop with as
/// many clients as the server meets connections, each submitting one step of the mix and waiting for the sync that
/// covers it. No HTTP, no sockets: what the server loses to the reference is what its requests cost around the store.
/// </summary>
internal static class StorageReference
{
    public const string Switch = "--storage-reference";

    /// <summary>The name SQLite's single writer thread runs under.</summary>
    public const string WriterThread = "sqlite-writer";

    /// <summary>The reference at each of the bench's numbers of connections, each in a fresh process and database.</summary>
    public static async Task<Run> RunAsync(BenchOptions options, Target target, string mix)
    {
        var saturation = new List<Measured>();
        foreach (int connections in BenchOptions.Connections)
        {
            var dataDir = Directory.CreateTempSubdirectory("packettiles-bench-").FullName;
            try
            {
                var args = new List<string> { Switch };
                args.AddRange(new Phase(mix, connections, 0, options.WarmUp, options.Seconds).Args(options));
                args.Add("--");
                args.AddRange(target.ServerArgs(dataDir, options));
                await using var process = ChildProcess.Start(options.ServerCores,
                    Path.Combine(target.Build ?? AppContext.BaseDirectory, "PacketTiles.Server.Bench.dll"), args);
                saturation.Add(await LoadRun.MeasureAsync(process, process.CpuSeconds, sampled: true, () => process.ThreadCpuSeconds(WriterThread)));
            }
            finally
            {
                Directory.Delete(dataDir, recursive: true);
            }
        }
        return new Run(target, mix, saturation, 0, null, null, 0);
    }

    /// <summary>The reference's own process: the load's options, then after <c>--</c> the server's settings.</summary>
    public static async Task MeasureAsync(string[] args)
    {
        int split = Array.IndexOf(args, "--");
        var options = LoadOptions.Parse(args[..split]);
        await using var app = ServerApp.Build(args[(split + 1)..]);
        await ServerApp.PrepareAsync(app);
        var sender = new ServiceSender(app.Services.GetRequiredService<RewardService>());
        var result = await ClosedLoop.RunAsync(options, Mix.Named(options.Mix), sender);
        Console.WriteLine(JsonSerializer.Serialize(result));
    }

    /// <summary>Each step straight to the reward service, answered as its route answers: 200, or 204 for nothing to tell.</summary>
    private sealed class ServiceSender(RewardService rewards) : ISender
    {
        public async Task<int> SendAsync(Step step, long device, int connection, Random random)
        {
            var key = new PlayerKey(Traffic.Package, Traffic.Udid(device));
            object? reply = step switch
            {
                Step.Login => await rewards.LoginAsync(key, new LoginRequest { device = "android", deviceidfa = "bench", appversion = "1.0.0" }, default),
                Step.LookAd => await rewards.LookAdAsync(key, default),
                Step.Open => await rewards.OpenAsync(key, default),
                Step.CashRecord => await rewards.CashRecordAsync(key, default),
                Step.FirstLevel => await rewards.GamePassAsync(key, 1, default),
                Step.SecondLevel => await rewards.GamePassAsync(key, 2, default),
                _ => throw new ArgumentOutOfRangeException(nameof(step)),
            };
            return reply is null ? 204 : 200;
        }
    }
}
