using System.Numerics;

namespace PacketTiles.Tools.IconGen.Drawing;

/// <summary>The colour a filled shape takes at a point.</summary>
public delegate Rgba Paint(Vector2 p);

public static class Paints
{
    public static Paint Solid(Rgba colour) => _ => colour;

    public static Paint Vertical(Rgba top, Rgba bottom, float fromY, float toY) =>
        p => Rgba.Lerp(top, bottom, Math.Clamp((p.Y - fromY) / (toY - fromY), 0, 1));
}
