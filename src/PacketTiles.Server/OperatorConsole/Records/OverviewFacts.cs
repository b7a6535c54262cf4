using PacketTiles.Server.Economy;

namespace PacketTiles.Server.OperatorConsole.Records;

/// <summary>The state of the books and the traffic at a glance.</summary>
public sealed record OverviewFacts(long Players, long GrantedToday, long OpenedToday, decimal Balances, decimal LedgerSum,
    IReadOnlyList<(string Status, long Count)> OrdersByStatus, long Refused, long FailedSignIns, long ReportBytes, long ReportBudget, long? Deadlocks,
    IReadOnlyList<HourCounts> Hours, IReadOnlyList<AuditLine> Audit)
{
    public bool BooksBalance => Balances == LedgerSum;
}
