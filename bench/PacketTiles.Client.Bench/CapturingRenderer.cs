/*
 * Notes each drawing call as a DrawOp, then forwards it unchanged to the wrapped renderer.
 * CapturingBackend sets Frame as a presented frame begins, and the calls are appended in drawing
 * order, which the replay needs for overlap and clipping. While Frame is null the DrawOp is not
 * even built, so frames outside a capture pay only for the check.
 */
using System.Numerics;
using PacketTiles.Runtime;

namespace PacketTiles.Client.Bench;

/// <summary>Passes drawing on to the window's renderer and, while <see cref="Frame"/> is set, writes it down.</summary>
sealed class CapturingRenderer(IRenderer inner) : IRenderer
{
    public List<DrawOp>? Frame { get; set; }

    public void FillRect(RectF rect, float rotation, Color color, float cornerRadius)
    {
        Frame?.Add(new DrawOp(DrawKind.Rect, rect, color, rotation, cornerRadius));
        inner.FillRect(rect, rotation, color, cornerRadius);
    }

    public void FillPie(Vector2 centre, float radius, float startAngle, float sweep, Color color)
    {
        // A centre of (100, 50) with radius 20 becomes the square at (80, 30) with side 40, from
        // which the replay takes back the centre and half the width.
        Frame?.Add(new DrawOp(DrawKind.Pie, new RectF(centre.X - radius, centre.Y - radius, 2 * radius, 2 * radius), color, startAngle, Sweep: sweep));
        inner.FillPie(centre, radius, startAngle, sweep, color);
    }

    public void DrawTexture(TextureHandle texture, RectF rect, float rotation, Color tint)
    {
        // The texture handle is not kept: the replay fills a plain rectangle in the tint.
        Frame?.Add(new DrawOp(DrawKind.Texture, rect, tint, rotation));
        inner.DrawTexture(texture, rect, rotation, tint);
    }

    public Vector2 MeasureText(ReadOnlySpan<char> text, float fontSize) => inner.MeasureText(text, fontSize);

    public void DrawText(ReadOnlySpan<char> text, Vector2 position, float fontSize, Color color)
    {
        // The span cannot be stored, so the text is copied to a string; the size stays zero
        // because the replay reads only the corner.
        Frame?.Add(new DrawOp(DrawKind.Text, new RectF(position.X, position.Y, 0, 0), color, Text: text.ToString(), FontSize: fontSize));
        inner.DrawText(text, position, fontSize, color);
    }

    public void PushClip(RectF rect)
    {
        Frame?.Add(new DrawOp(DrawKind.PushClip, rect, Color.white));
        inner.PushClip(rect);
    }

    public void PopClip()
    {
        Frame?.Add(new DrawOp(DrawKind.PopClip, default, Color.white));
        inner.PopClip();
    }
}
