/*
 * Holds a colour as four doubles and builds or blends such values without clamping them, so
 * callers must keep them in range.
 */
namespace PacketTiles.Tools.IconGen.Drawing;

/// <summary>A straight (not premultiplied) colour with channels in 0..1.</summary>
public readonly record struct Rgba(double R, double G, double B, double A)
{
    public static Rgba White { get; } = new(1, 1, 1, 1);

    /// <summary>
    /// Takes 0xRRGGBB: 0xFF8000 gives R 1, G 128/255 (about 0.502) and B 0.
    /// </summary>
    public static Rgba Hex(uint rgb, double alpha = 1) =>
        new(((rgb >> 16) & 0xFF) / 255.0, ((rgb >> 8) & 0xFF) / 255.0, (rgb & 0xFF) / 255.0, alpha);

    /// <summary>
    /// Alpha is blended too; t outside 0..1 extrapolates.
    /// </summary>
    public static Rgba Lerp(Rgba from, Rgba to, double t) =>
        new(from.R + (to.R - from.R) * t, from.G + (to.G - from.G) * t, from.B + (to.B - from.B) * t, from.A + (to.A - from.A) * t);
}
