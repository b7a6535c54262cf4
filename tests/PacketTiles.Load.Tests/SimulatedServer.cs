using System.Globalization;
using System.Security.Cryptography;
using PacketTiles.Server.Bench;

namespace PacketTiles.Load.Tests;

/// <summary>
/// The real server as a process of its own on a loopback port and a fresh SQLite data folder, with the simulated
/// economy clock, a seed for its packet draws, a one-off admin token (in its environment) and the limits raised
/// as the player mode needs them.
/// </summary>
internal sealed class SimulatedServer : IAsyncDisposable
{
    private readonly ChildProcess _process;
    private readonly string _dataDir;

    private SimulatedServer(ChildProcess process, string dataDir, string url, string token)
    {
        _process = process;
        _dataDir = dataDir;
        Url = url;
        Token = token;
    }

    public string Url { get; }

    public string Token { get; }

    public int ProcessId => _process.Id;

    public static async Task<SimulatedServer> StartAsync(int seed, params string[] settings)
    {
        var dataDir = Directory.CreateTempSubdirectory("packettiles-load-test-").FullName;
        var url = $"http://127.0.0.1:{ChildProcess.FreePort()}";
        var token = Convert.ToHexString(RandomNumberGenerator.GetBytes(24));
        string[] args =
        [
            "--urls", url, "--data-dir", dataDir, "--Server:MetricsUrls=", "--Server:Clock=simulated",
            "--Economy:Seed=" + seed.ToString(CultureInfo.InvariantCulture), "--Limits:PermitsPerSecond=1000000", "--Limits:Burst=1000000",
            "--Logging:LogLevel:Default=Warning", .. settings,
        ];
        var process = ChildProcess.Start($"0-{Environment.ProcessorCount - 1}", Path.Combine(AppContext.BaseDirectory, "PacketTiles.Server.dll"), args,
            new Dictionary<string, string> { ["Security__AdminToken"] = token });
        var server = new SimulatedServer(process, dataDir, url, token);
        try
        {
            await process.WaitHealthyAsync(url);
        }
        catch
        {
            await server.DisposeAsync();
            throw;
        }
        return server;
    }

    public async ValueTask DisposeAsync()
    {
        await _process.DisposeAsync();
        Directory.Delete(_dataDir, recursive: true);
    }
}
