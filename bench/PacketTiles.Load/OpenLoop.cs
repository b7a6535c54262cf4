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
    public static async Task<Recorder> RunAsync(LoadOptions options, Sender sender)
    {
        var recorder = new Recorder();
        var window = Window.Begin(options);
        double interval = Stopwatch.Frequency / options.Rate;
        var lanes = Enumerable.Range(0, options.OpenConnections)
            .Select(_ => Channel.CreateUnbounded<(long Slot, long Due)>(new UnboundedChannelOptions { SingleReader = true, SingleWriter = true }))
            .ToArray();
        var workers = lanes.Select((lane, c) => Task.Run(async () =>
        {
            var random = new Random(options.Seed * 1000 + c);
            await foreach (var (slot, due) in lane.Reader.ReadAllAsync())
            {
                var request = Traffic.Next(options.Mix, (int)(slot % options.Devices), slot / options.Devices, random);
                int status = await sender.SendAsync(request, random);
                if (window.Counts(due))
                {
                    recorder.Add(due, status);
                }
            }
        })).ToArray();
        var schedule = new Thread(() =>
        {
            for (long i = 0; ; i++)
            {
                long due = window.Start + (long)(i * interval);
                if (due >= window.Until)
                {
                    break;
                }
                WaitUntil(due);
                lanes[i % lanes.Length].Writer.TryWrite((i, due));
            }
            foreach (var lane in lanes)
            {
                lane.Writer.Complete();
            }
        }) { IsBackground = true, Name = "schedule" };
        schedule.Start();
        await Task.WhenAll(workers);
        return recorder;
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
