using System.Numerics;

namespace PacketTiles.Tools.IconGen.Drawing;

/// <summary>A transparent RGBA image that shapes are painted onto, anti-aliased from their distance fields.</summary>
public sealed class Canvas(int width, int height)
{
    // Premultiplied, so painting "over" is a plain weighted sum.
    private readonly Rgba[] _pixels = new Rgba[width * height];

    public int Width { get; } = width;

    public int Height { get; } = height;

    public void Fill(Sdf shape, Paint paint)
    {
        for (var y = 0; y < Height; y++)
        {
            for (var x = 0; x < Width; x++)
            {
                var centre = new Vector2(x + 0.5f, y + 0.5f);

                // A one-pixel ramp across the edge is the whole anti-aliasing.
                var coverage = Math.Clamp(0.5 - shape(centre), 0, 1);
                if (coverage <= 0)
                {
                    continue;
                }

                var colour = paint(centre);
                var alpha = colour.A * coverage;
                ref var dst = ref _pixels[y * Width + x];
                var keep = 1 - alpha;
                dst = new Rgba(colour.R * alpha + dst.R * keep, colour.G * alpha + dst.G * keep, colour.B * alpha + dst.B * keep, alpha + dst.A * keep);
            }
        }
    }

    public void Fill(Sdf shape, Rgba colour) => Fill(shape, Paints.Solid(colour));

    /// <summary>Straight-alpha 8-bit RGBA, as PNG stores it.</summary>
    public byte[] ToRgba8()
    {
        var bytes = new byte[_pixels.Length * 4];
        for (var i = 0; i < _pixels.Length; i++)
        {
            var p = _pixels[i];
            var unpremultiply = p.A > 0 ? 1 / p.A : 0;
            bytes[4 * i] = ToByte(p.R * unpremultiply);
            bytes[4 * i + 1] = ToByte(p.G * unpremultiply);
            bytes[4 * i + 2] = ToByte(p.B * unpremultiply);
            bytes[4 * i + 3] = ToByte(p.A);
        }

        return bytes;
    }

    private static byte ToByte(double channel) => (byte)Math.Round(Math.Clamp(channel, 0, 1) * 255);
}
