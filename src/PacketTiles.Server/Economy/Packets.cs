using PacketTiles.Server.Options;
using PacketTiles.Server.Storage;

namespace PacketTiles.Server.Economy;

/// <summary>Grants and opens red packets, by the server's clock and limits only.</summary>
internal static class Packets
{
    /// <summary>Whether a packet is waiting after this look-ad: the one already granted, or a new grant.</summary>
    public static bool LookAd(UnitOfWork uow, PlayerKey key, EconomyOptions rules)
    {
        var player = Players.Ensure(uow, key);
        if (player.PendingPacketId is not null)
        {
            return true;
        }
        long now = uow.NowMs;
        int day = (int)((now + rules.DayOffsetHours * 3_600_000L) / 86_400_000L);
        int grantsToday = player.GrantDay == day ? player.GrantsToday : 0;
        if (grantsToday >= rules.DailyGrantCap)
        {
            return false;
        }
        if (player.LastGrantMs is long last && now - last < rules.GrantMinIntervalSeconds * 1000)
        {
            return false;
        }
        var packetId = uow.QuerySingle<long>(
            "INSERT INTO packets (player_id, granted_ms) VALUES (@Id, @now) RETURNING id", new { player.Id, now });
        uow.Execute(
            "UPDATE players SET pending_packet_id = @packetId, last_grant_ms = @now, grant_day = @day, grants_today = @count WHERE id = @Id",
            new { packetId, now, day, count = grantsToday + 1, player.Id });
        return true;
    }

    /// <summary>Opens the granted packet exactly once; null when none is waiting.</summary>
    public static (long AmountFen, long BalanceFen)? Open(UnitOfWork uow, PlayerKey key, PacketDraw draw)
    {
        var player = Players.Ensure(uow, key);
        if (player.PendingPacketId is not long packetId)
        {
            return null;
        }
        long amount = draw.Draw(player.BalanceFen);
        int opened = uow.Execute(
            "UPDATE packets SET opened_ms = @now, amount_fen = @amount WHERE id = @packetId AND opened_ms IS NULL",
            new { now = uow.NowMs, amount, packetId });
        uow.Execute("UPDATE players SET pending_packet_id = NULL WHERE id = @Id", new { player.Id });
        if (opened != 1)
        {
            return null;
        }
        var balance = Players.MoveBalance(uow, player.Id, amount, "packet", packetId.ToString(System.Globalization.CultureInfo.InvariantCulture))
            ?? throw new InvalidOperationException("a credit cannot make a balance negative");
        return (amount, balance);
    }
}
