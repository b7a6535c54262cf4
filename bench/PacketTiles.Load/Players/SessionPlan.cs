namespace PacketTiles.Load.Players;

/// <summary>A player's sessions over the run, drawn when the player is made: simulated ms since 1970, on the clock's grid.</summary>
internal static class SessionPlan
{
    private const long Hour = 3_600_000L;
    public const long Day = 24 * Hour;

    /// <summary>Sessions start between 08:00 and 23:00 of the day, the run's days starting at midnight.</summary>
    private const long FirstStart = 8 * Hour, LastStart = 23 * Hour;

    public static List<(long Start, long End)> Draw(PlayerOptions options, long startMs, Random random)
    {
        var sessions = new List<(long Start, long End)>();
        for (int day = 0; day < options.Days; day++)
        {
            if (random.NextDouble() >= options.Return.On(day))
            {
                continue;
            }
            int count = 1;
            while (random.NextDouble() < (options.SessionsPerDay - 1) / options.SessionsPerDay)
            {
                count++;
            }
            var starts = Enumerable.Range(0, count).Select(_ => startMs + day * Day + FirstStart + (long)(random.NextDouble() * (LastStart - FirstStart)))
                .Order().ToList();
            foreach (var drawn in starts)
            {
                long length = (long)(options.SessionMinutes.Draw(random) * 60_000);
                // a session drawn inside the last one starts once that one is over
                long start = Grid.Up(Math.Max(drawn, sessions.Count > 0 ? sessions[^1].End + 1 : drawn), options.TickMs);
                sessions.Add((start, Math.Max(start + options.TickMs, start + length)));
            }
        }
        return sessions;
    }
}

/// <summary>Event times fall on multiples of the clock's step, so every event of a step runs at one clock reading.</summary>
internal static class Grid
{
    public static long Up(long ms, long step) => (ms + step - 1) / step * step;

    /// <summary>The first step at least <paramref name="delayMs"/> after <paramref name="now"/>, and at least one step on.</summary>
    public static long After(long now, double delayMs, long step) => Math.Max(now + step, Up(now + (long)Math.Ceiling(delayMs), step));
}
