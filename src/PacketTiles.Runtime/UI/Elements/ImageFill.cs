namespace PacketTiles.Runtime;

public enum ImageType { Simple, Filled }

public enum FillMethod { Horizontal, Vertical, Radial360 }

/// <summary>Where a fill starts: the edge for horizontal and vertical fills, the clock position for radial ones.</summary>
public enum FillOrigin { Top, Right, Bottom, Left }

/// <summary>The part of an image that a fill amount shows.</summary>
static class ImageFill
{
    // narrow enough that the steps along the sweep's edge read as a straight line
    const float StripPixels = 2f;

    /// <summary>The shown part of a horizontal or vertical fill.</summary>
    public static RectF Linear(RectF rect, FillMethod method, FillOrigin origin, float amount) => method switch
    {
        FillMethod.Horizontal when origin == FillOrigin.Right =>
            rect with { x = rect.xMax - rect.width * amount, width = rect.width * amount },
        FillMethod.Horizontal => rect with { width = rect.width * amount },
        _ when origin == FillOrigin.Top => rect with { height = rect.height * amount },
        _ => rect with { y = rect.yMax - rect.height * amount, height = rect.height * amount },
    };

    /// <summary>The start angle (clockwise from twelve o'clock) and sweep of a radial fill, as a clockwise pie.</summary>
    public static (float start, float sweep) Sector(FillOrigin origin, float amount, bool clockwise)
    {
        var sweep = 360f * amount;
        var start = (int)origin * 90f;
        return (clockwise ? start : start - sweep, sweep);
    }

    /// <summary>
    /// Draws the part of a texture inside a pie sector about the rectangle's centre. The renderer clips to
    /// rectangles only, so the sector is built from narrow columns, each clipped to the sector's extent in it.
    /// </summary>
    public static void RadialTexture(IRenderer renderer, TextureHandle texture, RectF rect, float start, float sweep, Color tint)
    {
        start = (start % 360f + 360f) % 360f;
        var end = start + sweep;
        var centre = rect.center;
        var half = rect.height / 2;
        var columns = Math.Max(1, (int)MathF.Ceiling(rect.width / StripPixels));
        var width = rect.width / columns;
        for (var k = 0; k < columns; k++)
        {
            var left = rect.x + k * width;
            var dx = left + width / 2 - centre.X;
            if (dx == 0f) dx = 0.001f;
            // down a column the clock angle runs one way: 0→180 right of the centre, 360→180 left of it
            var (top, bottom) = (Angle(dx, -half), Angle(dx, half));
            var (low, high) = (MathF.Min(top, bottom), MathF.Max(top, bottom));
            Column(renderer, texture, rect, tint, left, width, dx, centre.Y, MathF.Max(low, start), MathF.Min(high, MathF.Min(end, 360f)));
            if (end > 360f) Column(renderer, texture, rect, tint, left, width, dx, centre.Y, low, MathF.Min(high, end - 360f));
        }
    }

    static void Column(IRenderer renderer, TextureHandle texture, RectF rect, Color tint, float left, float width,
        float dx, float centreY, float fromAngle, float toAngle)
    {
        if (fromAngle >= toAngle) return;
        var (y1, y2) = (OffsetY(dx, fromAngle), OffsetY(dx, toAngle));
        var top = centreY + MathF.Min(y1, y2);
        renderer.PushClip(new RectF(left, top, width, MathF.Abs(y2 - y1)));
        renderer.DrawTexture(texture, rect, 0f, tint);
        renderer.PopClip();
    }

    // clockwise from twelve o'clock, screen y down
    static float Angle(float dx, float dy) => (MathF.Atan2(dx, -dy) * (180f / MathF.PI) + 360f) % 360f;

    // the y offset where a column dx from the centre meets the ray at this clock angle
    static float OffsetY(float dx, float degrees)
    {
        var (sin, cos) = MathF.SinCos(degrees * (MathF.PI / 180f));
        return -dx * cos / sin;
    }
}
