using System.Numerics;
using Raylib_cs;

namespace PacketTiles.Runtime.Raylib;

/// <summary>
/// Filled shapes with edges of their own: across every edge a band one framebuffer pixel wide fades from the
/// colour to nothing, as a pixel's coverage would, so shapes stay smooth without multisampling the window
/// (which would have to be chosen before the renderer is known, and costs a software renderer every frame).
/// Drawn as triangles through rlgl; coordinates are logical pixels, <c>pixel</c> is one framebuffer pixel in them.
/// </summary>
internal static class SoftShapes
{
    const int MaxSegmentsPerCorner = 32;

    // the outline's directions, corner after corner, for each number of segments a corner may have: sines and
    // cosines are taken once, not for every vertex of every frame
    static readonly Vector2[][] CornerDirections = Enumerable.Range(0, MaxSegmentsPerCorner + 1).Select(Directions).ToArray();

    /// <summary>A rectangle with rounded corners (a radius of 0 for square ones), turned clockwise about its centre.</summary>
    public static void Rect(RectF rect, float rotation, float radius, Raylib_cs.Color color, float pixel)
    {
        var half = pixel / 2;
        float halfWidth = rect.width / 2, halfHeight = rect.height / 2;
        radius = Math.Clamp(radius, 0, MathF.Min(halfWidth, halfHeight));
        // the band's inner edge: the shape shrunk by half a pixel, its corners rounded by what is left of the radius
        float innerWidth = MathF.Max(halfWidth - half, 0), innerHeight = MathF.Max(halfHeight - half, 0);
        var innerRadius = Math.Clamp(radius - half, 0, MathF.Min(innerWidth, innerHeight));
        var segments = Segments(radius + half, pixel);
        // a shape thinner than a pixel covers only part of the pixels it touches
        var inner = WithAlpha(color, color.A * MathF.Min(1, rect.width / pixel) * MathF.Min(1, rect.height / pixel));
        var outer = WithAlpha(color, 0);
        var centre = rect.center;
        var turn = MathF.SinCos(rotation * MathF.PI / 180f);

        var vertices = 4 * (segments + 1);
        Rlgl.CheckRenderBatchLimit(9 * vertices);
        Rlgl.Begin((int)DrawMode.Triangles);
        var writer = new Writer();
        // corners in screen order right-bottom, left-bottom, left-top, right-top: angles grow clockwise on a y-down screen
        Vector2 firstInner = default, firstOuter = default, lastInner = default, lastOuter = default;
        var directions = CornerDirections[segments];
        for (var corner = 0; corner < 4; corner++)
        {
            var sign = new Vector2(corner is 0 or 3 ? 1 : -1, corner is 0 or 1 ? 1 : -1);
            var outerCentre = sign * new Vector2(halfWidth - radius, halfHeight - radius);
            var innerCentre = sign * new Vector2(innerWidth - innerRadius, innerHeight - innerRadius);
            for (var step = 0; step <= segments; step++)
            {
                var direction = directions[corner * (segments + 1) + step];
                var innerPoint = Place(centre, turn, innerCentre + innerRadius * direction);
                var outerPoint = Place(centre, turn, outerCentre + (radius + half) * direction);
                if (corner == 0 && step == 0) (firstInner, firstOuter) = (innerPoint, outerPoint);
                else writer.Band(centre, lastInner, lastOuter, innerPoint, outerPoint, inner, outer);
                (lastInner, lastOuter) = (innerPoint, outerPoint);
            }
        }
        writer.Band(centre, lastInner, lastOuter, firstInner, firstOuter, inner, outer);
        Rlgl.End();
    }

    /// <summary>A pie from <paramref name="start"/> sweeping <paramref name="sweep"/> degrees clockwise, 0 at three o'clock; its arc is soft.</summary>
    public static void Pie(Vector2 centre, float radius, float start, float sweep, Raylib_cs.Color color, float pixel)
    {
        if (radius <= 0 || sweep == 0) return;
        var half = pixel / 2;
        var segments = Math.Max(1, (int)MathF.Ceiling(Segments(radius + half, pixel) * MathF.Abs(sweep) / 90f));
        var outer = WithAlpha(color, 0);
        Rlgl.CheckRenderBatchLimit(9 * (segments + 1));
        Rlgl.Begin((int)DrawMode.Triangles);
        var writer = new Writer();
        Vector2 lastInner = default, lastOuter = default;
        for (var step = 0; step <= segments; step++)
        {
            var angle = (start + sweep * step / segments) * MathF.PI / 180f;
            var direction = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
            var innerPoint = centre + MathF.Max(radius - half, 0) * direction;
            var outerPoint = centre + (radius + half) * direction;
            if (step > 0) writer.Band(centre, lastInner, lastOuter, innerPoint, outerPoint, color, outer);
            (lastInner, lastOuter) = (innerPoint, outerPoint);
        }
        Rlgl.End();
    }

    static Vector2[] Directions(int segments)
    {
        if (segments == 0) return [];
        var directions = new Vector2[4 * (segments + 1)];
        for (var corner = 0; corner < 4; corner++)
        for (var step = 0; step <= segments; step++)
        {
            var angle = (corner + (float)step / segments) * MathF.PI / 2;
            directions[corner * (segments + 1) + step] = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        }
        return directions;
    }

    // enough segments that no chord strays a quarter pixel from its arc
    static int Segments(float radius, float pixel)
    {
        var pixels = radius / pixel;
        return Math.Clamp((int)MathF.Ceiling(MathF.PI / 2 * MathF.Sqrt(pixels / 2)), 1, MaxSegmentsPerCorner);
    }

    static Vector2 Place(Vector2 centre, (float sin, float cos) turn, Vector2 local) =>
        centre + new Vector2(local.X * turn.cos - local.Y * turn.sin, local.X * turn.sin + local.Y * turn.cos);

    /// <summary>Writes triangles into rlgl's batch, giving the colour only when it changes (rlgl keeps it for the vertices after).</summary>
    ref struct Writer
    {
        Raylib_cs.Color _color;
        bool _colored;

        // one slice of the shape: the solid part from the centre to the band, and the band fading outwards
        public void Band(Vector2 centre, Vector2 fromInner, Vector2 fromOuter, Vector2 toInner, Vector2 toOuter,
            Raylib_cs.Color inner, Raylib_cs.Color outer)
        {
            Triangle(centre, inner, fromInner, inner, toInner, inner);
            Triangle(fromInner, inner, fromOuter, outer, toOuter, outer);
            Triangle(fromInner, inner, toOuter, outer, toInner, inner);
        }

        // Raylib culls triangles that run clockwise on the screen, so each is given the other way round if need be
        void Triangle(Vector2 a, Raylib_cs.Color colorA, Vector2 b, Raylib_cs.Color colorB, Vector2 c, Raylib_cs.Color colorC)
        {
            var cross = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
            if (cross > 0) (b, colorB, c, colorC) = (c, colorC, b, colorB);
            Vertex(a, colorA);
            Vertex(b, colorB);
            Vertex(c, colorC);
        }

        void Vertex(Vector2 point, Raylib_cs.Color color)
        {
            if (!_colored || color.R != _color.R || color.G != _color.G || color.B != _color.B || color.A != _color.A)
            {
                Rlgl.Color4ub(color.R, color.G, color.B, color.A);
                (_color, _colored) = (color, true);
            }
            Rlgl.Vertex2f(point.X, point.Y);
        }
    }

    static Raylib_cs.Color WithAlpha(Raylib_cs.Color color, float alpha) => color with { A = (byte)MathF.Round(Math.Clamp(alpha, 0, 255)) };
}
