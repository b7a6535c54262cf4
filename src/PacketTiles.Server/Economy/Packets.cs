using PacketTiles.Server.Options;
using PacketTiles.Server.Storage;

namespace PacketTiles.Server.Economy;

/// <summary>Grants and opens red packets, by the server's clock and limits only.</summary>
internal static class Packets
{
    /// <summary>What a look-ad answers without a grant (true: one is waiting, false: refused), or null when a grant is due.</summary>
    public static bool? LookAdWithoutGrant(PlayerRow player, long now, EconomyOptions rules)
    {
        if (player.PendingPacketId is not null)
        {
            return true;
        }
        if (GrantsToday(player, now, rules) >= rules.DailyGrantCap)
        {
            return false;
        }
        if (player.LastGrantMs is long last && now - last < rules.GrantMinIntervalSeconds * 1000)
        {
            return false;
        }
        return null;
    }

    /// <summary>Whether a packet is waiting after this look-ad (the one already granted, or a new grant), and whether it is new.</summary>
    public static async ValueTask<(bool Waiting, bool Granted)> LookAd(UnitOfWork uow, PlayerKey key, EconomyOptions rules)
    {
        var player = await Players.Ensure(uow, key);
        long now = uow.EconomyNowMs;
        if (LookAdWithoutGrant(player, now, rules) is bool answer)
        {
            return (answer, false);
        }
        var packetId = await uow.QuerySingleAsync<long>(
            "INSERT INTO packets (player_id, granted_ms) VALUES (@Id, @now) RETURNING id", new { player.Id, now });
        await uow.ExecuteAsync(
            "UPDATE players SET pending_packet_id = @packetId, last_grant_ms = @now, grant_day = @day, grants_today = @count WHERE id = @Id",
            new { packetId, now, day = Day(now, rules), count = GrantsToday(player, now, rules) + 1, player.Id });
        return (true, true);
    }

    /// <summary>Opens the granted packet exactly once; null when none is waiting.</summary>
    public static async ValueTask<(long AmountFen, long BalanceFen)?> Open(UnitOfWork uow, PlayerKey key, PacketDraw draw)
    {
        var player = await Players.Ensure(uow, key);
        if (player.PendingPacketId is not long packetId)
        {
            return null;
        }
        long amount = draw.Draw(key, player);
        int opened = await uow.ExecuteAsync(
            "UPDATE packets SET opened_ms = @now, amount_fen = @amount WHERE id = @packetId AND opened_ms IS NULL",
            new { now = uow.EconomyNowMs, amount, packetId });
        if (opened != 1)
        {
            await uow.ExecuteAsync("UPDATE players SET pending_packet_id = NULL WHERE id = @Id", new { player.Id });
            return null;
        }
        var balance = await Players.MoveBalance(uow, player.Id, amount, LedgerKind.Packet, packetId.ToString(System.Globalization.CultureInfo.InvariantCulture),
            opensPacket: true) ?? throw new InvalidOperationException("a credit cannot make a balance negative");
        return (amount, balance);
    }

    private static int Day(long now, EconomyOptions rules) => (int)((now + rules.DayOffsetHours * 3_600_000L) / 86_400_000L);

    private static int GrantsToday(PlayerRow player, long now, EconomyOptions rules) =>
        player.GrantDay == Day(now, rules) ? player.GrantsToday : 0;
}
