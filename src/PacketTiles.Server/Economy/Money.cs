namespace PacketTiles.Server.Economy;

/// <summary>Money is whole fen (0.01 yuan) everywhere inside; yuan only on the wire.</summary>
internal static class Money
{
    public static decimal Yuan(long fen) => fen / 100m;
}
