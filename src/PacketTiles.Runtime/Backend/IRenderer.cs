using System.Numerics;

namespace PacketTiles.Runtime;

/// <summary>
/// Drawing for one frame. Rectangles are in top-left logical pixels; rotation is in degrees
/// clockwise on screen, about the rectangle's centre.
/// </summary>
public interface IRenderer
{
    void FillRect(RectF rect, float rotation, Color color, float cornerRadius);

    /// <summary>A filled pie from <paramref name="startAngle"/> sweeping <paramref name="sweep"/> degrees clockwise, 0 at twelve o'clock.</summary>
    void FillPie(Vector2 centre, float radius, float startAngle, float sweep, Color color);

    void DrawTexture(TextureHandle texture, RectF rect, float rotation, Color tint);

    /// <summary>Size in pixels of one line of text; the font size is the em size in pixels.</summary>
    Vector2 MeasureText(ReadOnlySpan<char> text, float fontSize);

    /// <summary>Draws one line of text with its top-left corner at <paramref name="position"/>.</summary>
    void DrawText(ReadOnlySpan<char> text, Vector2 position, float fontSize, Color color);

    /// <summary>Clips later drawing to <paramref name="rect"/> until the matching <see cref="PopClip"/>.</summary>
    void PushClip(RectF rect);
    void PopClip();
}

/// <summary>An axis-aligned rectangle.</summary>
public readonly record struct RectF(float x, float y, float width, float height)
{
    public float xMax => x + width;
    public float yMax => y + height;
    public Vector2 center => new(x + width / 2, y + height / 2);
    public bool Contains(Vector2 p) => p.X >= x && p.X <= xMax && p.Y >= y && p.Y <= yMax;
}
