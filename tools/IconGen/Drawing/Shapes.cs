using System.Numerics;

namespace PacketTiles.Tools.IconGen.Drawing;

/// <summary>Primitive signed-distance shapes, in pixel coordinates with Y pointing down.</summary>
public static class Shapes
{
    public static Sdf Circle(Vector2 centre, float radius) => p => Vector2.Distance(p, centre) - radius;

    public static Sdf Box(Vector2 centre, Vector2 half, float cornerRadius = 0) => p =>
    {
        var q = Vector2.Abs(p - centre) - half + new Vector2(cornerRadius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0) - cornerRadius;
    };

    /// <summary>A stroke from a to b with round caps.</summary>
    public static Sdf Line(Vector2 a, Vector2 b, float halfWidth) => p =>
    {
        var ab = b - a;
        var t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0, 1);
        return Vector2.Distance(p, a + ab * t) - halfWidth;
    };

    /// <summary>An X of two round-capped strokes, each reaching this far from the centre along both axes.</summary>
    public static Sdf Cross(Vector2 centre, float reach, float halfWidth)
    {
        Vector2 down = new(reach, reach), up = new(reach, -reach);
        return Line(centre - down, centre + down, halfWidth).Union(Line(centre - up, centre + up, halfWidth));
    }

    /// <summary>An ellipse tilted by angle; the distance is approximate but exact enough for a 1px edge.</summary>
    public static Sdf Ellipse(Vector2 centre, Vector2 radii, float angle) => p =>
    {
        var (sin, cos) = MathF.SinCos(-angle);
        var d = p - centre;
        var local = new Vector2(d.X * cos - d.Y * sin, d.X * sin + d.Y * cos);
        return ((local / radii).Length() - 1) * MathF.Min(radii.X, radii.Y);
    };

    /// <summary>A round-capped stroke along a circle from startAngle, sweeping clockwise on screen.</summary>
    public static Sdf Arc(Vector2 centre, float radius, float halfWidth, float startAngle, float sweep) => p =>
    {
        var d = p - centre;
        var along = MathF.Atan2(d.Y, d.X) - startAngle;
        along -= MathF.Floor(along / (2 * MathF.PI)) * 2 * MathF.PI;
        if (along <= sweep)
        {
            return MathF.Abs(d.Length() - radius) - halfWidth;
        }

        var start = centre + radius * Direction(startAngle);
        var end = centre + radius * Direction(startAngle + sweep);
        return MathF.Min(Vector2.Distance(p, start), Vector2.Distance(p, end)) - halfWidth;
    };

    /// <summary>Exact distance to a simple polygon (winding either way).</summary>
    public static Sdf Polygon(params Vector2[] v) => p =>
    {
        var best = Vector2.DistanceSquared(p, v[0]);
        var sign = 1f;
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
        {
            var edge = v[j] - v[i];
            var w = p - v[i];
            var nearest = w - edge * Math.Clamp(Vector2.Dot(w, edge) / edge.LengthSquared(), 0, 1);
            best = MathF.Min(best, nearest.LengthSquared());

            // Crossing-number test: flip the sign each time a ray from p crosses this edge.
            var above = p.Y >= v[i].Y;
            var below = p.Y < v[j].Y;
            var left = edge.X * w.Y > edge.Y * w.X;
            if ((above && below && left) || (!above && !below && !left))
            {
                sign = -sign;
            }
        }

        return sign * MathF.Sqrt(best);
    };

    public static Vector2 Direction(float angle)
    {
        var (sin, cos) = MathF.SinCos(angle);
        return new Vector2(cos, sin);
    }
}
