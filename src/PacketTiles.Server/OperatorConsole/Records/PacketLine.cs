namespace PacketTiles.Server.OperatorConsole.Records;

/// <summary>One packet as the player page lists it: granted, and opened with its amount once it is.</summary>
public sealed record PacketLine(long Id, long GrantedMs, long? OpenedMs, long? AmountFen);
