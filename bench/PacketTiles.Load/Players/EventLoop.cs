using System.Diagnostics;

namespace PacketTiles.Load.Players;

/// <summary>
/// The discrete-event loop: the clock goes to the next moment an event is due (empty stretches skipped), every
/// event due then runs, the loop waits for them all, and goes on; each day's owed amount is taken as the day ends.
/// Nothing depends on how fast the machine is: an event sees the clock at its own moment, and what the server
/// does for one player depends on that player's requests alone (packet amounts are drawn from the seed, the device
/// and the packet), so players of one moment may run in any order.
/// </summary>
internal static class EventLoop
{
    /// <summary>Runs the population to the end of its last day; gives the number of clock advances and the real time they took.</summary>
    public static async Task<(long Advances, TimeSpan Advancing)> RunAsync(Population population, AdminClient admin, RewardClient client, int concurrency,
        Action<int> dayEnded)
    {
        var players = population.Players;
        var due = new PriorityQueue<int, long>();
        foreach (var (player, number) in players.Select((p, n) => (p, n)))
        {
            Enqueue(player, number);
        }
        int day = 0;
        long advances = 0;
        var advancing = TimeSpan.Zero;
        var parallel = new ParallelOptions { MaxDegreeOfParallelism = concurrency };
        while (due.TryPeek(out _, out long at))
        {
            for (; population.DayIndex(at) > day; day++)
            {
                population.Days[day].OwedFen = population.OwedFen();
                dayEnded(day);
            }
            long before = Stopwatch.GetTimestamp();
            await admin.AdvanceAsync(at);
            advancing += Stopwatch.GetElapsedTime(before);
            advances++;
            var batch = new List<int>();
            while (due.TryPeek(out int number, out long next) && next == at)
            {
                batch.Add(due.Dequeue());
            }
            await Parallel.ForEachAsync(batch, parallel, async (number, _) => await players[number].RunAsync(at, client));
            foreach (int number in batch)
            {
                Enqueue(players[number], number);
            }
        }
        for (; day < population.Days.Length; day++)
        {
            population.Days[day].OwedFen = population.OwedFen();
            dayEnded(day);
        }
        return (advances, advancing);

        void Enqueue(SimPlayer player, int number)
        {
            if (player.NextAt is long next && next < population.EndMs)
            {
                due.Enqueue(number, next);
            }
        }
    }
}
