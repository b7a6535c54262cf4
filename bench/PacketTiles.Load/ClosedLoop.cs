using System.Diagnostics;

namespace PacketTiles.Load;

/// <summary>
/// The saturation run: each connection sends its next request as soon as its last answer is in. Requests that
/// start in the measured window count. A connection plays a new device's script to its end before it takes the
/// next device, so the steps of one device never overtake each other.
/// </summary>
internal static class ClosedLoop
{
    public static async Task<Result> RunAsync(LoadOptions options, Mix mix, ISender sender)
    {
        var recorder = new Recorder(Window.Begin(options, mix));
        var announced = recorder.Window.AnnounceAsync();
        long next = mix.Devices == Devices.MakePool ? 0 : options.FirstDevice;
        var workers = Enumerable.Range(0, options.Connections).Select(c => Task.Run(async () =>
        {
            var random = new Random(options.Seed * 1000 + c);
            if (mix.Devices == Devices.Pool)
            {
                for (long n = c; ; n++)
                {
                    if (!await SendAsync(mix.Script[n % mix.Script.Length], random.Next(options.Devices)))
                    {
                        return;
                    }
                }
            }
            for (long device = Interlocked.Increment(ref next) - 1; mix.Devices == Devices.New || device < options.Devices;
                device = Interlocked.Increment(ref next) - 1)
            {
                foreach (var step in mix.Script)
                {
                    if (!await SendAsync(step, device))
                    {
                        return;
                    }
                }
            }

            // false once the window is over: the connection stops
            async Task<bool> SendAsync(Step step, long device)
            {
                long sent = Stopwatch.GetTimestamp();
                if (recorder.Window.IsOver(sent))
                {
                    return false;
                }
                recorder.Add(step, sent, await sender.SendAsync(step, device, c, random));
                return true;
            }
        })).ToArray();
        await Task.WhenAll(workers);
        await announced;
        return recorder.Finish(mix, mix.Devices == Devices.New ? Interlocked.Read(ref next) : options.FirstDevice);
    }
}
