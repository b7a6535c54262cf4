namespace PacketTiles.Server.Economy;

/// <summary>What moved a balance, as each ledger entry names it; the books and the figures read them back.</summary>
internal static class LedgerKind
{
    public const string Packet = "packet";
    public const string CashOut = "cashout";
    public const string CashOutRejected = "cashout rejected";
}
