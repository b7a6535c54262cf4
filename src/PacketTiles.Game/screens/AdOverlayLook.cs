using PacketTiles.Runtime;

namespace PacketTiles.Game.Screens;

/// <summary>The house ads' palette: the board's warm tones on a dark stage, so an ad never passes for the game itself.</summary>
public static class AdOverlayLook
{
    public static readonly Color Stage = new(0.10f, 0.07f, 0.05f, 0.92f);
    public static readonly Color VideoStage = new(0.05f, 0.04f, 0.03f, 1f);
    public static readonly Color Screen = Color.FromBytes(0x3A, 0x2E, 0x28);
    public static readonly Color Tag = new(0f, 0f, 0f, 0.38f);
    public static readonly Color Ring = new(1f, 1f, 1f, 0.18f);
    public static readonly Color Pale = Color.FromBytes(0xF4, 0xE9, 0xDA);

    /// <summary>The board's colour for a tile value (2, 4, … up to 4096).</summary>
    public static Color TileColor(int value) =>
        Theme.TileColors[Math.Clamp(System.Numerics.BitOperations.Log2((uint)value) - 1, 0, Theme.TileColors.Length - 1)];

    /// <summary>Dark digits on the two light tiles, white on the rest, as on the board.</summary>
    public static Color DigitColor(int value) => value <= 4 ? Theme.DarkText : Color.white;
}
