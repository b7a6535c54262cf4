/*
 * Paints the coloured reward pictures by layering fills from back to front, so the order of the
 * canvas.Fill calls decides what stays visible. All gives the name and size of a picture along
 * with its draw method, which runs only when the icon's Draw is called. Shapes are placed in
 * pixels of that picture's own size, so changing a size in All means moving the geometry too.
 */
using System.Numerics;
using PacketTiles.Tools.IconGen.Drawing;
using static PacketTiles.Tools.IconGen.Drawing.Shapes;

namespace PacketTiles.Tools.IconGen.Icons;

/// <summary>Coloured reward pictures: star, red packet and coin.</summary>
public static class RewardArt
{
    private static readonly Rgba GoldLight = Rgba.Hex(0xFFE37A);
    private static readonly Rgba Gold = Rgba.Hex(0xF7B422);
    private static readonly Rgba GoldDeep = Rgba.Hex(0xD98A00);
    private static readonly Rgba Highlight = Rgba.Hex(0xFFFFFF, 0.28);

    public static IEnumerable<Icon> All() =>
    [
        new("star", 256, 256, DrawStar),
        new("redpacket", 160, 200, DrawRedPacket),
        new("coin", 128, 128, DrawCoin),
    ];

    private static void DrawStar(Canvas canvas)
    {
        // Lowered so the points' bounding box, not the star's centre, sits in the middle.
        Vector2 centre = new(128, 139);
        var star = Star(centre, 104, 50).Grow(8);
        canvas.Fill(star, GoldDeep);
        // Shrinking the grown star leaves a rim of the deep gold fill showing around the lighter
        // face.
        var face = star.Grow(-8);
        canvas.Fill(face, Paints.Vertical(GoldLight, Gold, 30, 230));
        canvas.Fill(face.Intersect(Circle(centre + new Vector2(-60, -150), 170)), Highlight);
    }

    private static void DrawRedPacket(Canvas canvas)
    {
        var body = Box(new(80, 100), new(76, 96), 14);
        canvas.Fill(body, Paints.Vertical(Rgba.Hex(0xE8463C), Rgba.Hex(0xC4231E), 0, 200));

        // The lid is the part of the envelope inside a wide circle hanging from above.
        var lidCurve = Circle(new(80, -110), 200);
        // This translucent shadow reaches 4px beyond the lid and must be painted first, because
        // the lid then covers all but that strip.
        canvas.Fill(body.Intersect(lidCurve.Grow(4)), Rgba.Hex(0x8E1512, 0.35));
        canvas.Fill(body.Intersect(lidCurve), Paints.Vertical(Rgba.Hex(0xF25A4C), Rgba.Hex(0xDA3A31), 0, 90));
        canvas.Fill(body.Grow(-8).Outline(1.2f), Rgba.Hex(0xFFD36B, 0.55));

        // The lid's circle bottoms out at -110 + 200 = 90, so the seal is centred on the lid's
        // lowest point.
        Vector2 seal = new(80, 90);
        canvas.Fill(Circle(seal, 23), GoldDeep);
        canvas.Fill(Circle(seal, 20.5f), Paints.Vertical(GoldLight, Gold, 70, 110));
        canvas.Fill(Circle(seal, 13).Outline(1.6f), GoldDeep);
    }

    private static void DrawCoin(Canvas canvas)
    {
        Vector2 centre = new(64, 64);
        canvas.Fill(Circle(centre, 58), GoldDeep);
        // The gradient runs from 64 - 52 = 12 to 64 + 52 = 116, matching the face's top and
        // bottom.
        canvas.Fill(Circle(centre, 52), Paints.Vertical(GoldLight, Gold, 12, 116));
        canvas.Fill(Circle(centre, 44).Outline(1.6f), GoldDeep);
        canvas.Fill(Yen(centre, 4.5f), GoldDeep);
    }

    private static Sdf Yen(Vector2 centre, float halfWidth)
    {
        var fork = centre + new Vector2(0, -4);
        var arms = Line(centre + new Vector2(-16, -26), fork, halfWidth).Union(Line(centre + new Vector2(16, -26), fork, halfWidth));
        var stem = Line(fork, centre + new Vector2(0, 28), halfWidth);
        var bars = Line(centre + new Vector2(-15, 4), centre + new Vector2(15, 4), halfWidth)
            .Union(Line(centre + new Vector2(-15, 16), centre + new Vector2(15, 16), halfWidth));
        return arms.Union(stem).Union(bars);
    }

    private static Sdf Star(Vector2 centre, float outer, float inner)
    {
        var points = new Vector2[10];
        for (var i = 0; i < points.Length; i++)
        {
            // Even points are tips and odd ones notches, 36 degrees apart; index 0 sits at -90
            // degrees, which is straight up with Y down.
            var radius = i % 2 == 0 ? outer : inner;
            points[i] = centre + radius * Direction(-MathF.PI / 2 + i * MathF.PI / 5);
        }

        return Polygon(points);
    }
}
