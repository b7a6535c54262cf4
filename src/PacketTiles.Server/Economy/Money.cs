namespace PacketTiles.Server.Economy;

/// <summary>Money is whole fen (0.01 yuan) everywhere inside; yuan only on the wire.</summary>
internal static class Money
{
    public static decimal Yuan(long fen) => fen / 100m;

    public static long Fen(decimal yuan) => (long)decimal.Round(yuan * 100m, 0, MidpointRounding.AwayFromZero);
}
