/*
 * Reads one player's ledger and packets for the console with Dapper, each call on its own
 * connection, disposed when the method ends.
 */
using Dapper;
using PacketTiles.Server.Storage;

using PacketTiles.Server.OperatorConsole.Records;

namespace PacketTiles.Server.OperatorConsole;

/// <summary>A player's ledger (newest first, in pages) and packets, as the console lists them.</summary>
internal sealed class PlayerRecords(IStore store)
{
    public const int PageSize = 25;

    /// <summary>One page of the ledger, and whether an older page follows.</summary>
    public async Task<(IReadOnlyList<LedgerLine> Lines, bool More)> LedgerAsync(long playerId, int page, CancellationToken ct)
    {
        await using var db = await store.OpenReadAsync(ct);
        // Pages count from 0, so page 2 skips 50 rows. One row beyond the page is asked for, which
        // shows whether an older page follows without a separate count.
        var lines = (await db.QueryAsync<LedgerLine>(new CommandDefinition(
            "SELECT id AS Id, delta_fen AS DeltaFen, balance_after_fen AS BalanceAfterFen, kind AS Kind, ref AS Ref, at_ms AS AtMs"
            + " FROM ledger WHERE player_id = @playerId ORDER BY id DESC LIMIT @limit OFFSET @offset",
            new { playerId, limit = PageSize + 1, offset = page * PageSize }, cancellationToken: ct))).ToList();
        // The extra row is cut off here: 26 rows read give 25 lines and true, exactly 25 give
        // false.
        return (lines.Take(PageSize).ToList(), lines.Count > PageSize);
    }

    public async Task<IReadOnlyList<PacketLine>> PacketsAsync(long playerId, int limit, CancellationToken ct)
    {
        await using var db = await store.OpenReadAsync(ct);
        // Dapper builds the record through its constructor, so the aliases must keep its
        // parameters' names and order.
        return (await db.QueryAsync<PacketLine>(new CommandDefinition(
            "SELECT id AS Id, granted_ms AS GrantedMs, opened_ms AS OpenedMs, amount_fen AS AmountFen"
            + " FROM packets WHERE player_id = @playerId ORDER BY id DESC LIMIT @limit",
            new { playerId, limit }, cancellationToken: ct))).ToList();
    }
}
