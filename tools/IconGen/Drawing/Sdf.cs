using System.Numerics;

namespace PacketTiles.Tools.IconGen.Drawing;

/// <summary>Signed distance in pixels from a point to a shape's edge: negative inside.</summary>
public delegate float Sdf(Vector2 p);

/// <summary>Combinators that build shapes out of shapes.</summary>
public static class SdfOperations
{
    public static Sdf Union(this Sdf a, Sdf b) => p => MathF.Min(a(p), b(p));

    public static Sdf Subtract(this Sdf a, Sdf b) => p => MathF.Max(a(p), -b(p));

    public static Sdf Intersect(this Sdf a, Sdf b) => p => MathF.Max(a(p), b(p));

    /// <summary>Grows (positive) or shrinks the shape; growing a sharp polygon rounds its corners.</summary>
    public static Sdf Grow(this Sdf a, float by) => p => a(p) - by;

    /// <summary>A band of the given half-width centred on the shape's edge.</summary>
    public static Sdf Outline(this Sdf a, float halfWidth) => p => MathF.Abs(a(p)) - halfWidth;

    public static Sdf Offset(this Sdf a, Vector2 by) => p => a(p - by);

    /// <summary>Copies a shape drawn on the +X side of centre around it count times.</summary>
    public static Sdf RepeatAround(this Sdf a, Vector2 centre, int count)
    {
        var sector = 2 * MathF.PI / count;
        return p =>
        {
            var d = p - centre;
            var angle = MathF.Round(MathF.Atan2(d.Y, d.X) / sector) * sector;
            var (sin, cos) = MathF.SinCos(-angle);
            return a(centre + new Vector2(d.X * cos - d.Y * sin, d.X * sin + d.Y * cos));
        };
    }
}
