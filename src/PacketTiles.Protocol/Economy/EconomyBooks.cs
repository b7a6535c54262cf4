namespace PacketTiles.Protocol.Economy;

/// <summary>
/// <c>GET /admin/economy/books</c>, all in fen and read in one snapshot: the sum of the players' balances against
/// the sum of the ledger; the cash-out orders not rejected against what the ledger took out of the balances for
/// cash-outs (debits less the refunds of rejected orders). <c>balanced</c> only when both pairs agree.
/// </summary>
public sealed record EconomyBooks(long balancesFen, long ledgerFen, long ordersFen, long debitedFen, bool balanced);
