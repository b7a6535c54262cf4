namespace PacketTiles.Runtime.Tests.Logging;

/// <summary>Tests that change the log's or the resources' process-wide state run alone, after the parallel ones.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class LogStateCollection
{
    public const string Name = "Process-wide log and resource state";
}
