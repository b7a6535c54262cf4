namespace PacketTiles.Server.OperatorConsole.Records;

/// <summary>One hour's counts of the chart.</summary>
public sealed record HourCounts(long HourMs, long Grants, long Opens, long CashOuts);
