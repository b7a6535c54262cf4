using System.Numerics;
using Raylib_cs;

namespace PacketTiles.Runtime.Raylib;

/// <summary>
/// A rounded rectangle turned about its centre, drawn as a triangle fan through rlgl:
/// Raylib's own rounded rectangle cannot rotate.
/// </summary>
internal static class RotatedRoundedRect
{
    private const int SegmentsPerCorner = 8;

    public static void Draw(RectF rect, float rotation, float radius, Raylib_cs.Color color)
    {
        radius = MathF.Min(radius, MathF.Min(rect.width, rect.height) / 2);
        var centre = rect.center;
        var (sin, cos) = MathF.SinCos(rotation * MathF.PI / 180f);
        float halfWidth = rect.width / 2 - radius, halfHeight = rect.height / 2 - radius;

        Rlgl.CheckRenderBatchLimit(3 * (4 * SegmentsPerCorner + 4));
        Rlgl.Begin((int)DrawMode.Triangles);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        var previous = Corner(0, 0);
        for (var corner = 0; corner < 4; corner++)
        {
            for (var step = corner == 0 ? 1 : 0; step <= SegmentsPerCorner; step++)
            {
                var next = Corner(corner, step);
                Triangle(previous, next);
                previous = next;
            }
        }
        Triangle(previous, Corner(0, 0));
        Rlgl.End();

        // corners in screen order right-bottom, left-bottom, left-top, right-top; angles grow clockwise on a y-down screen
        Vector2 Corner(int corner, int step)
        {
            var angle = (corner + (float)step / SegmentsPerCorner) * MathF.PI / 2;
            var local = new Vector2(
                (corner is 0 or 3 ? halfWidth : -halfWidth) + radius * MathF.Cos(angle),
                (corner is 0 or 1 ? halfHeight : -halfHeight) + radius * MathF.Sin(angle));
            return centre + new Vector2(local.X * cos - local.Y * sin, local.X * sin + local.Y * cos);
        }

        // Raylib culls clockwise triangles, so each is given counter-clockwise as seen on screen
        void Triangle(Vector2 from, Vector2 to)
        {
            Rlgl.Vertex2f(centre.X, centre.Y);
            Rlgl.Vertex2f(to.X, to.Y);
            Rlgl.Vertex2f(from.X, from.Y);
        }
    }
}
