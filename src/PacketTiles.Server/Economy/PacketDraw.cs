using Microsoft.Extensions.Options;
using PacketTiles.Server.Options;

namespace PacketTiles.Server.Economy;

/// <summary>
/// Draws packet amounts: small amounts that shrink as the balance nears the cash-out amount
/// (at most a share of what is still missing, never below the smallest packet).
/// </summary>
internal sealed class PacketDraw(IOptions<EconomyOptions> options)
{
    private readonly EconomyOptions _options = options.Value;
    private readonly Random _random = options.Value.Seed != 0 ? new Random(options.Value.Seed) : new Random();
    private readonly Lock _gate = new();

    public long Draw(long balanceFen)
    {
        long min = Math.Max(1, _options.MinPacketFen);
        long max = Math.Max(min, _options.MaxPacketFen);
        long remaining = _options.CashOutFen - balanceFen;
        long upper = Math.Clamp((long)(remaining * _options.ShareOfRemaining), min, max);
        lock (_gate)
        {
            return _random.NextInt64(min, upper + 1);
        }
    }
}
