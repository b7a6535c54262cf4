namespace PacketTiles.Server.Options;

/// <summary>The rules of the red-packet economy ("Economy" section). Money is in fen (0.01 yuan).</summary>
public sealed class EconomyOptions
{
    public const string Section = "Economy";

    /// <summary>The cash-out amount in whole yuan; a cash-out needs a balance above it.</summary>
    public int CashOutYuan { get; set; } = 30;

    /// <summary>Least time between two packet grants of one player.</summary>
    public double GrantMinIntervalSeconds { get; set; } = 30;

    /// <summary>Most packets granted to one player per server day.</summary>
    public int DailyGrantCap { get; set; } = 100;

    /// <summary>Offset of the server day from UTC (8 = China Standard Time).</summary>
    public int DayOffsetHours { get; set; } = 8;

    /// <summary>Smallest packet.</summary>
    public int MinPacketFen { get; set; } = 1;

    /// <summary>Largest packet, far from the cash-out amount.</summary>
    public int MaxPacketFen { get; set; } = 150;

    /// <summary>The largest packet is also at most this share of what is still missing to the cash-out amount.</summary>
    public double ShareOfRemaining { get; set; } = 0.08;

    /// <summary>A repeated cash-out with the same form within this window returns the first order.</summary>
    public double DuplicateWindowSeconds { get; set; } = 120;

    /// <summary>Seed of the packet draw; 0 draws a fresh seed at start.</summary>
    public int Seed { get; set; }

    internal long CashOutFen => CashOutYuan * 100L;
}
