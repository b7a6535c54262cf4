namespace PacketTiles.Server.OperatorConsole.Records;

/// <summary>An operator as the Operators page lists it: its open sessions and when one of them last slid.</summary>
public sealed record OperatorLine(string Name, long CreatedMs, long? DisabledMs, long Sessions, long? LastSeenMs)
{
    public bool Enabled => DisabledMs is null;
}
