using System.Diagnostics;
using System.Net;
using System.Text;
using PacketTiles.Protocol;

namespace PacketTiles.Server.Bench;

/// <summary>What one timed run measured.</summary>
internal sealed record LoadResult(string Name, long Requests, long Failures, double Seconds, double P50Ms, double P99Ms)
{
    public double PerSecond => Requests / Seconds;

    public override string ToString() =>
        $"{Name,-44} {PerSecond,10:N0} req/s   p50 {P50Ms,6:N2} ms   p99 {P99Ms,6:N2} ms   failures {Failures}";
}

/// <summary>
/// Drives a target with a fixed number of connections, each a loop of requests one after another,
/// for a warm-up and then a measured window; latencies of the measured window give the percentiles.
/// </summary>
internal static class LoadRun
{
    /// <summary>One request of a connection: the n-th request of that connection.</summary>
    public delegate HttpRequestMessage NextRequest(int connection, long n);

    public static async Task<LoadResult> RunAsync(string name, Uri baseAddress, int connections, TimeSpan warmUp, TimeSpan measure, NextRequest next)
    {
        using var handler = new SocketsHttpHandler
        {
            MaxConnectionsPerServer = connections,
            PooledConnectionLifetime = Timeout.InfiniteTimeSpan,
            AutomaticDecompression = DecompressionMethods.None,
            UseProxy = false,
        };
        using var http = new HttpClient(handler) { BaseAddress = baseAddress, Timeout = TimeSpan.FromSeconds(10) };
        var measuring = false;
        var stopping = false;
        var latencies = new List<long>[connections];
        var failures = new long[connections];
        var workers = Enumerable.Range(0, connections).Select(c => Task.Run(async () =>
        {
            var mine = latencies[c] = new List<long>(200_000);
            for (long n = 0; !Volatile.Read(ref stopping); n++)
            {
                using var request = next(c, n);
                long start = Stopwatch.GetTimestamp();
                bool ok;
                try
                {
                    using var response = await http.SendAsync(request);
                    await response.Content.LoadIntoBufferAsync();
                    ok = response.StatusCode is HttpStatusCode.OK or HttpStatusCode.NoContent;
                }
                catch (HttpRequestException)
                {
                    ok = false;
                }
                long elapsed = Stopwatch.GetTimestamp() - start;
                if (Volatile.Read(ref measuring))
                {
                    mine.Add(elapsed);
                    if (!ok)
                    {
                        failures[c]++;
                    }
                }
            }
        })).ToArray();
        await Task.Delay(warmUp);
        Volatile.Write(ref measuring, true);
        var clock = Stopwatch.StartNew();
        await Task.Delay(measure);
        Volatile.Write(ref measuring, false);
        double seconds = clock.Elapsed.TotalSeconds;
        Volatile.Write(ref stopping, true);
        await Task.WhenAll(workers);
        var all = latencies.SelectMany(l => l).Order().ToArray();
        double Ms(double q) => all.Length == 0 ? 0 : all[Math.Min(all.Length - 1, (int)(q * all.Length))] * 1000.0 / Stopwatch.Frequency;
        return new LoadResult(name, all.Length, failures.Sum(), seconds, Ms(0.50), Ms(0.99));
    }

    /// <summary>A reward request as the game sends it: JSON, four zero bytes, the two headers, no Content-Type.</summary>
    public static HttpRequestMessage Reward(string path, string json, string udid)
    {
        var body = RewardFraming.Frame(Encoding.UTF8.GetBytes(json));
        var request = new HttpRequestMessage(HttpMethod.Post, path) { Content = new ByteArrayContent(body) };
        request.Headers.Add(RewardHeaders.GamePackage, "com.mivo.packettiles");
        request.Headers.Add(RewardHeaders.DeviceUdid, udid);
        return request;
    }
}
