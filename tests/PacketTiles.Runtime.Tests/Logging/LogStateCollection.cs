namespace PacketTiles.Runtime.Tests.Logging;

/// <summary>
/// Tests of the log's process-wide parts (the console, the file, the switch outside any world) run alone, after
/// the parallel ones: they redirect the console and read every line the process writes.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class LogStateCollection
{
    public const string Name = "Process-wide log state";
}
