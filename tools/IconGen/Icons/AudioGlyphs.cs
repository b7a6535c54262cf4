using System.Numerics;
using PacketTiles.Tools.IconGen.Drawing;
using static PacketTiles.Tools.IconGen.Drawing.Shapes;
using static PacketTiles.Tools.IconGen.Icons.GlyphStyle;

namespace PacketTiles.Tools.IconGen.Icons;

/// <summary>Music and sound toggles: the "off" glyph is the "on" glyph struck through or crossed.</summary>
public static class AudioGlyphs
{
    public static IEnumerable<Icon> All() =>
    [
        Icon.Glyph("music_on", Note()),
        Icon.Glyph("music_off", StruckThrough(Note())),
        Icon.Glyph("sound_on", Speaker().Union(Waves())),
        Icon.Glyph("sound_off", Speaker().Union(Cross(new(90, 64), 13, FineStroke))),
    ];

    // A single quaver: its head stays clear of the slash in the "off" glyph.
    private static Sdf Note()
    {
        var head = Ellipse(new(48, 92), new(17, 12.5f), -0.35f);
        var stem = Box(new(60, 56), new(FineStroke, 36));

        // A crescent between two offset circles: thick at the stem, tapering as it curls down.
        var flag = Circle(new(58, 50), 30).Subtract(Circle(new(47, 59), 30)).Intersect(Box(new(85, 50), new(30, 40)));
        return head.Union(stem).Union(flag).Offset(new(3, 0));
    }

    // A clear gap either side of the slash keeps it legible over the shape it crosses.
    private static Sdf StruckThrough(Sdf shape)
    {
        Vector2 from = new(24, 24), to = new(104, 104);
        return shape.Subtract(Line(from, to, Stroke + 5)).Union(Line(from, to, Stroke));
    }

    private static Sdf Speaker()
    {
        var magnet = Box(new(32, 64), new(10, 14), 3);
        var cone = Polygon(new(38, 50), new(62, 30), new(62, 98), new(38, 78)).Grow(3);
        return magnet.Union(cone);
    }

    private static Sdf Waves()
    {
        Vector2 source = new(62, 64);
        var sweep = MathF.PI / 2;
        var start = -sweep / 2;
        return Arc(source, 16, FineStroke, start, sweep).Union(Arc(source, 34, FineStroke, start, sweep));
    }
}
