using System.Buffers.Binary;
using System.Security.Cryptography;
using System.Text;
using Microsoft.Extensions.Options;
using PacketTiles.Server.Options;

namespace PacketTiles.Server.Economy;

/// <summary>
/// Draws packet amounts: small amounts that shrink as the balance nears the cash-out amount
/// (at most a share of what is still missing, never below the smallest packet). Each amount comes from a digest
/// of the seed, the player's device and the packet's place among the player's own grants (its day and its count
/// that day), not from one shared sequence: with the same seed the same player's packets get the same amounts
/// in whatever order players' requests arrive.
/// </summary>
internal sealed class PacketDraw(IOptions<EconomyOptions> options)
{
    private readonly EconomyOptions _options = options.Value;
    private readonly int _seed = options.Value.Seed != 0 ? options.Value.Seed : Random.Shared.Next(1, int.MaxValue);

    /// <summary>The amount of the packet the player has waiting (the last one granted, which its row describes).</summary>
    public long Draw(PlayerKey key, PlayerRow player)
    {
        long min = Math.Max(1, _options.MinPacketFen);
        long max = Math.Max(min, _options.MaxPacketFen);
        long remaining = _options.CashOutFen - player.BalanceFen;
        long upper = Math.Clamp((long)(remaining * _options.ShareOfRemaining), min, max);
        return min + (long)(Digest(key, player.GrantDay, player.GrantsToday) % (ulong)(upper - min + 1));
    }

    private ulong Digest(PlayerKey key, int day, int count)
    {
        var text = Encoding.UTF8.GetBytes(key.Package + "\n" + key.Udid);
        Span<byte> input = stackalloc byte[12 + text.Length];
        BinaryPrimitives.WriteInt32LittleEndian(input, _seed);
        BinaryPrimitives.WriteInt32LittleEndian(input[4..], day);
        BinaryPrimitives.WriteInt32LittleEndian(input[8..], count);
        text.CopyTo(input[12..]);
        Span<byte> hash = stackalloc byte[SHA256.HashSizeInBytes];
        SHA256.HashData(input, hash);
        return BinaryPrimitives.ReadUInt64LittleEndian(hash);
    }
}
