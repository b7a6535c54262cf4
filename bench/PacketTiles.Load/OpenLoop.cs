using System.Diagnostics;
using System.Threading.Channels;

namespace PacketTiles.Load;

/// <summary>
/// The fixed-rate run: requests fall due on a schedule of <c>rate</c> a second, whether or not earlier answers are
/// in, and each latency is counted from the moment its request was due, so a server that falls behind shows it in
/// full (a request waiting for its connection waits on the clock). One thread keeps the schedule and deals the due
/// slots round to the connections; each connection sends its slots one after another as they come.
/// </summary>
internal static class OpenLoop
{
    public static async Task<Result> RunAsync(LoadOptions options, Mix mix, ISender sender)
    {
        if (mix.Devices == Devices.MakePool)
        {
            throw new ArgumentException("the pool is made in a closed loop (--rate 0)");
        }
        var window = Window.Begin(options, mix);
        var recorder = new Recorder(window);
        var announced = window.AnnounceAsync();
        double interval = Stopwatch.Frequency / options.Rate;
        var lanes = Enumerable.Range(0, options.OpenConnections)
            .Select(_ => Channel.CreateUnbounded<long>(new UnboundedChannelOptions { SingleReader = true, SingleWriter = true }))
            .ToArray();
        var workers = lanes.Select((lane, c) => Task.Run(async () =>
        {
            var random = new Random(options.Seed * 1000 + c);
            var script = new Script(mix, options, c, lanes.Length);
            await foreach (long due in lane.Reader.ReadAllAsync())
            {
                if (script.Next(random) is var (step, device))
                {
                    recorder.Add(step, due, await sender.SendAsync(step, device, c, random));
                }
            }
        })).ToArray();
        long slots = 0;
        var schedule = new Thread(() =>
        {
            for (long i = 0; ; i++)
            {
                long due = window.Start + (long)(i * interval);
                if (window.IsOver(due))
                {
                    slots = i;
                    break;
                }
                WaitUntil(due);
                lanes[i % lanes.Length].Writer.TryWrite(due);
            }
            foreach (var lane in lanes)
            {
                lane.Writer.Complete();
            }
        }) { IsBackground = true, Name = "schedule" };
        schedule.Start();
        await Task.WhenAll(workers);
        await announced;
        return recorder.Finish(mix, mix.Devices == Devices.New ? options.FirstDevice + (slots / lanes.Length / mix.Script.Length + 2) * lanes.Length : options.FirstDevice);
    }

    /// <summary>
    /// What one connection sends with each slot it is dealt: new devices' scripts one after another (device c, then c
    /// plus the number of connections, …), so a device's steps go in order over one connection. Connection c starts
    /// c steps into the script's cycle, its first slots left unsent, so that any run of slots holds every step of the
    /// script alike, as independent players' requests do, not one step of all devices at a time.
    /// </summary>
    private sealed class Script(Mix mix, LoadOptions options, int connection, int connections)
    {
        private long _dealt = -(connection % mix.Script.Length);

        public (Step Step, long Device)? Next(Random random)
        {
            long n = _dealt++;
            int length = mix.Script.Length;
            if (mix.Devices == Devices.Pool)
            {
                return (mix.Script[(n % length + length) % length], random.Next(options.Devices));
            }
            return n < 0 ? null : (mix.Script[n % length], options.FirstDevice + n / length * connections + connection);
        }
    }

    // sleeping is too coarse for a schedule of microseconds: yield the last two milliseconds, spin the last 50 µs
    private static void WaitUntil(long due)
    {
        long millisecond = Stopwatch.Frequency / 1000;
        while (Stopwatch.GetTimestamp() is var now && now < due)
        {
            if (due - now > 2 * millisecond)
            {
                Thread.Sleep(1);
            }
            else if (due - now > millisecond / 20)
            {
                Thread.Yield();
            }
            else
            {
                Thread.SpinWait(10);
            }
        }
    }
}
