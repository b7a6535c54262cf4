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
    /// <summary>New devices are dealt in blocks of this many connections' worth, one step of each device a round.</summary>
    private const int LanesPerBlock = 16;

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
            .Select(_ => Channel.CreateUnbounded<(long Slot, long Due)>(new UnboundedChannelOptions { SingleReader = true, SingleWriter = true }))
            .ToArray();
        var dealer = new Dealer(mix, options, lanes.Length * LanesPerBlock);
        var workers = lanes.Select((lane, c) => Task.Run(async () =>
        {
            var random = new Random(options.Seed * 1000 + c);
            await foreach (var (slot, due) in lane.Reader.ReadAllAsync())
            {
                var (step, device) = dealer.Deal(slot, random);
                recorder.Add(step, due, await sender.SendAsync(step, device, c, random));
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
                lanes[i % lanes.Length].Writer.TryWrite((i, due));
            }
            foreach (var lane in lanes)
            {
                lane.Writer.Complete();
            }
        }) { IsBackground = true, Name = "schedule" };
        schedule.Start();
        await Task.WhenAll(workers);
        await announced;
        return recorder.Finish(mix, dealer.NextDevice(slots));
    }

    /// <summary>
    /// Which device and step a slot is. New devices come in blocks: slot s of a block is device s mod the block's
    /// size at step s div it, so a device's steps are a block apart and, the block being a whole number of rounds
    /// over the connections, all go to one connection, in order.
    /// </summary>
    private sealed class Dealer(Mix mix, LoadOptions options, int block)
    {
        private readonly long _blockSlots = (long)block * mix.Script.Length;

        public (Step Step, long Device) Deal(long slot, Random random) => mix.Devices == Devices.New
            ? (mix.Script[slot % _blockSlots / block], options.FirstDevice + slot / _blockSlots * block + slot % block)
            : (mix.Script[slot % mix.Script.Length], random.Next(options.Devices));

        public long NextDevice(long slots) => mix.Devices == Devices.New ? options.FirstDevice + (slots / _blockSlots + 1) * block : options.FirstDevice;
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
