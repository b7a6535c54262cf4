using PacketTiles.Tools.IconGen.Drawing;

namespace PacketTiles.Tools.IconGen.Icons;

/// <summary>A named image and how to paint it.</summary>
public sealed record Icon(string Name, int Width, int Height, Action<Canvas> Draw)
{
    public const int UiSize = 128;

    /// <summary>A white-on-transparent interface glyph.</summary>
    public static Icon Glyph(string name, Sdf shape) => new(name, UiSize, UiSize, canvas => canvas.Fill(shape, Rgba.White));
}
