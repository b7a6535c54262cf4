namespace PacketTiles.Load.Players;

/// <summary>The players of a run, the run's first simulated moment and what each day saw.</summary>
internal sealed class Population
{
    public Population(PlayerOptions options, long startMs, Protocol.Config.GameConfigGroup<Protocol.Config.GameConfig> served)
    {
        StartMs = startMs;
        Days = Enumerable.Range(0, options.Days).Select(_ => new DayTally()).ToArray();
        // each player's variant is drawn as the game draws it on a first start, from the player's own random
        Players = Enumerable.Range(0, options.Players)
            .Select(n => new SimPlayer(n, options, this, served.GetConfigByLabel("", new Random(Seeds.Of(options.Seed ^ 0x5EED, n)))))
            .ToArray();
    }

    public long StartMs { get; }

    public long EndMs => StartMs + Days.Length * SessionPlan.Day;

    public DayTally[] Days { get; }

    public SimPlayer[] Players { get; }

    public DayTally Day(long ms) => Days[(int)((ms - StartMs) / SessionPlan.Day)];

    public int DayIndex(long ms) => (int)((ms - StartMs) / SessionPlan.Day);

    public long OwedFen() => Players.Sum(p => p.BalanceFen);
}
