namespace PacketTiles.Client.Bench;

/// <summary>The start-up rounds: the bare window's first frame and, per build, a start with the embedded server and one offline.</summary>
sealed class StartRounds(List<string> builds)
{
    public List<string> Builds { get; } = builds;
    public List<double> Bare { get; } = new();
    public List<List<(StartTimes embedded, StartTimes offline)>> Games { get; } = new();

    public void Add(double bare, List<(StartTimes embedded, StartTimes offline)> games)
    {
        Bare.Add(bare);
        Games.Add(games);
    }

    /// <summary>Every round's figure of one build and mode, with the bare window's of the same round.</summary>
    public IEnumerable<(StartTimes game, double bare)> Of(int build, bool embedded) =>
        Games.Select((round, i) => (embedded ? round[build].embedded : round[build].offline, Bare[i]));
}
