using Dapper;

namespace PacketTiles.Server.Tests.Infrastructure;

/// <summary>Checks that look past the server into the books.</summary>
public static class Books
{
    /// <summary>The player's balance is <paramref name="balance"/> and equals the sum of its ledger.</summary>
    public static async Task AssertBalanceAsync(TestDatabase database, string udid, decimal balance)
    {
        await using var db = database.Open();
        var row = await db.QuerySingleAsync<(long Balance, long Ledger)>(
            "SELECT p.balance_fen, (SELECT CAST(COALESCE(SUM(delta_fen), 0) AS BIGINT) FROM ledger l WHERE l.player_id = p.id) FROM players p WHERE p.udid = @udid",
            new { udid });
        Assert.Equal((long)(balance * 100), row.Balance);
        Assert.Equal(row.Balance, row.Ledger);
    }
}
