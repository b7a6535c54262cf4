namespace PacketTiles.Load.Players;

/// <summary>
/// The discrete-event loop: the clock goes to the next moment an event is due (empty stretches skipped), every
/// event due then runs, the loop waits for them all, and goes on; each day's owed amount is taken as the day ends.
/// Nothing depends on how fast the machine is: an event sees the clock at its own moment, and players meet on the
/// server only where the order is fixed (see <see cref="RunAsync"/>).
/// </summary>
internal static class EventLoop
{
    /// <summary>Runs the population to the end of its last day; gives the number of clock advances.</summary>
    public static async Task<long> RunAsync(Population population, AdminClient admin, RewardClient client, int concurrency)
    {
        var players = population.Players;
        var due = new PriorityQueue<int, long>();
        foreach (var (player, number) in players.Select((p, n) => (p, n)))
        {
            Enqueue(player, number);
        }
        int day = 0;
        long advances = 0;
        var parallel = new ParallelOptions { MaxDegreeOfParallelism = concurrency };
        while (due.TryPeek(out _, out long at))
        {
            for (; population.DayIndex(at) > day; day++)
            {
                population.Days[day].OwedFen = population.OwedFen();
            }
            await admin.AdvanceAsync(at);
            advances++;
            var batch = new List<int>();
            while (due.TryPeek(out int number, out long next) && next == at)
            {
                batch.Add(due.Dequeue());
            }
            batch.Sort();
            // the server numbers players in the order their first requests come: first logins go one at a time,
            // in player order, so every run gives each device the same player id
            var (fresh, known) = (batch.Where(n => players[n].IsNew).ToList(), batch.Where(n => !players[n].IsNew).ToList());
            foreach (int number in fresh)
            {
                await players[number].RunAsync(at, client);
            }
            await Parallel.ForEachAsync(known, parallel, async (number, _) => await players[number].RunAsync(at, client));
            foreach (int number in batch)
            {
                Enqueue(players[number], number);
            }
        }
        for (; day < population.Days.Length; day++)
        {
            population.Days[day].OwedFen = population.OwedFen();
        }
        return advances;

        void Enqueue(SimPlayer player, int number)
        {
            if (player.NextAt is long next && next < population.EndMs)
            {
                due.Enqueue(number, next);
            }
        }
    }
}
