/*
 * Builds the white navigation and control glyphs as signed-distance shapes on the 128-pixel square
 * that Icon.Glyph sets up. All pairs an icon name with a shape from a private builder or straight
 * from Cross, and nothing is painted until the icon's Draw runs. Coordinates are pixels with Y
 * down, so angles grow clockwise on screen.
 */
using System.Numerics;
using PacketTiles.Tools.IconGen.Drawing;
using static PacketTiles.Tools.IconGen.Drawing.Shapes;
using static PacketTiles.Tools.IconGen.Icons.GlyphStyle;

namespace PacketTiles.Tools.IconGen.Icons;

/// <summary>Navigation and game-control glyphs.</summary>
public static class ControlGlyphs
{
    public static IEnumerable<Icon> All() =>
    [
        Icon.Glyph("pause", Pause()),
        Icon.Glyph("play", Play()),
        Icon.Glyph("close", Cross(Centre, 28, Stroke)),
        Icon.Glyph("back", Back()),
        Icon.Glyph("home", Home()),
        Icon.Glyph("restart", Restart()),
        Icon.Glyph("settings", Gear()),
    ];

    private static Sdf Pause() =>
        Box(new(46, 64), new(9, 32), 4).Union(Box(new(82, 64), new(9, 32), 4));

    // The centroid sits a little right of centre, which reads as optically centred for a right-pointing triangle.
    private static Sdf Play() => Polygon(new(48, 34), new(48, 94), new(100, 64)).Grow(6);

    private static Sdf Back()
    {
        Vector2 tip = new(32, 64);
        return Line(tip, new(96, 64), Stroke)
            .Union(Line(tip, new(60, 36), Stroke))
            .Union(Line(tip, new(60, 92), Stroke));
    }

    private static Sdf Home()
    {
        var roof = Polygon(new(64, 24), new(106, 60), new(22, 60)).Grow(4);
        var walls = Box(new(64, 82), new(30, 24), 4);
        // The door runs down to y 110, past the walls' foot at 106, so its rounded lower corners
        // fall outside and the opening cuts cleanly through the bottom edge.
        var door = Box(new(64, 96), new(9, 14), 3);
        return roof.Union(walls).Subtract(door);
    }

    // A clockwise arrow with its gap at the upper right and the head at the top, pointing on round the circle.
    private static Sdf Restart()
    {
        const float radius = 34;
        var start = -MathF.PI / 6;
        // A sweep of 290 degrees from -30 ends at 260, just left of the top, leaving 70 degrees
        // between the arc's ends.
        var sweep = MathF.PI * 29 / 18;
        var ring = Arc(Centre, radius, Stroke, start, sweep);

        var end = start + sweep;
        var at = Centre + radius * Direction(end);
        var ahead = Direction(end + MathF.PI / 2);
        var outward = Direction(end);
        var head = Polygon(at + ahead * 16, at + outward * 15 - ahead * 2, at - outward * 15 - ahead * 2).Grow(2);
        return ring.Union(head);
    }

    private static Sdf Gear()
    {
        // The tooth spans radii 31 to 45, overlapping the disc of radius 33 so that no gap shows
        // at its root.
        var tooth = Box(Centre + new Vector2(38, 0), new(7, 8), 2.5f);
        return Circle(Centre, 33)
            .Union(tooth.RepeatAround(Centre, 8))
            .Subtract(Circle(Centre, 13));
    }
}
