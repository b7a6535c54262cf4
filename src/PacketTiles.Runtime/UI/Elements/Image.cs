/*
 * Draws a rectangle or tinted sprite, in full or cut down to a fill amount. Draw settles the tint
 * and the rectangle first, then takes one of three paths: whole, clipped to a strip for linear
 * fills, or a pie sector for radial ones. ImageFill supplies the geometry of the partial fills,
 * and DrawWhole serves the first two paths.
 */
using System.Numerics;

namespace PacketTiles.Runtime;

/// <summary>
/// A coloured rectangle (rounded by <see cref="cornerRadius"/>) or a sprite tinted by the colour, whole or
/// partly shown by a fill amount: horizontal, vertical, or radial about the centre.
/// </summary>
public sealed class Image : TintedGraphic
{
    float _fillAmount = 1f;

    public Sprite? sprite { get; set; }

    /// <summary>Corner radius in canvas units, for images without a sprite.</summary>
    public float cornerRadius { get; set; }

    public ImageType type { get; set; } = ImageType.Simple;
    public FillMethod fillMethod { get; set; } = FillMethod.Radial360;
    public float fillAmount { get => _fillAmount; set => _fillAmount = Math.Clamp(value, 0f, 1f); }
    public bool fillClockwise { get; set; } = true;
    public FillOrigin fillOrigin { get; set; } = FillOrigin.Top;

    /// <summary>Keeps the sprite's proportions, centred in the rectangle.</summary>
    public bool preserveAspect { get; set; }

    protected override void Draw(DrawContext context)
    {
        var (rect, rotation) = context.Place(transform);
        var tint = DrawColor(context, color);
        if (tint.a <= 0f) return;
        // Fitted before any fill is worked out, so the fill amount measures the sprite's own area,
        // not the empty margins.
        if (sprite != null && preserveAspect) rect = FitAspect(rect, sprite.width, sprite.height);
        var radius = cornerRadius * MathF.Abs(transform.lossyScale.Y);
        var renderer = context.Renderer;
        // A full fill comes here too, so it keeps the rotation and rounded corners that a pie has
        // no place for.
        if (type == ImageType.Simple || _fillAmount >= 1f)
        {
            DrawWhole(renderer, rect, rotation, tint, radius);
            return;
        }
        if (_fillAmount <= 0f) return;
        if (fillMethod != FillMethod.Radial360)
        {
            // The clip is an unrotated rectangle, so the image under it is drawn at rotation 0.
            renderer.PushClip(ImageFill.Linear(rect, fillMethod, fillOrigin, _fillAmount));
            DrawWhole(renderer, rect, 0f, tint, radius);
            renderer.PopClip();
            return;
        }
        // Right origin, amount 0.25, counter-clockwise: sweep 90, start 90 - 90 = 0, a clockwise
        // pie from 0 to 90 degrees.
        var (start, sweep) = ImageFill.Sector(fillOrigin, _fillAmount, fillClockwise);
        if (sprite != null) ImageFill.RadialTexture(renderer, sprite.texture, rect, start, sweep, tint);
        else renderer.FillPie(rect.center, MathF.Min(rect.width, rect.height) / 2, start, sweep, tint);
    }

    void DrawWhole(IRenderer renderer, RectF rect, float rotation, Color tint, float radius)
    {
        if (sprite != null) renderer.DrawTexture(sprite.texture, rect, rotation, tint);
        else renderer.FillRect(rect, rotation, tint, radius);
    }

    static RectF FitAspect(RectF rect, int width, int height)
    {
        if (width <= 0 || height <= 0) return rect;
        // The tighter side decides: a 50x50 sprite in 200x100 scales by min(4, 2) = 2 to 100x100,
        // leaving 50 on either side.
        var scale = MathF.Min(rect.width / width, rect.height / height);
        var size = new Vector2(width * scale, height * scale);
        return new RectF(rect.center.X - size.X / 2, rect.center.Y - size.Y / 2, size.X, size.Y);
    }
}
