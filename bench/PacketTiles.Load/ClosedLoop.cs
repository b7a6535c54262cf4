using System.Diagnostics;

namespace PacketTiles.Load;

/// <summary>
/// The saturation run: each connection sends its next request as soon as its last answer is in, each over its own
/// share of the devices in turn. Requests that start in the measured window count.
/// </summary>
internal static class ClosedLoop
{
    public static async Task<Recorder> RunAsync(LoadOptions options, Sender sender)
    {
        var recorder = new Recorder();
        var window = Window.Begin(options);
        int perConnection = Math.Max(1, options.Devices / options.Connections);
        var workers = Enumerable.Range(0, options.Connections).Select(c => Task.Run(async () =>
        {
            var random = new Random(options.Seed * 1000 + c);
            for (long n = 0; ; n++)
            {
                long sent = Stopwatch.GetTimestamp();
                if (sent >= window.Until)
                {
                    return;
                }
                int device = c + options.Connections * (int)(n % perConnection);
                int status = await sender.SendAsync(Traffic.Next(options.Mix, device, n / perConnection, random), random);
                if (window.Counts(sent))
                {
                    recorder.Add(sent, status);
                }
            }
        })).ToArray();
        await Task.WhenAll(workers);
        return recorder;
    }
}
