namespace PacketTiles.Server.OperatorConsole.Records;

/// <summary>One ledger entry as the player page lists it.</summary>
public sealed record LedgerLine(long Id, long DeltaFen, long BalanceAfterFen, string Kind, string Ref, long AtMs);
