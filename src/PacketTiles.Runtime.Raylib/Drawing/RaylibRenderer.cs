using System.Numerics;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace PacketTiles.Runtime.Raylib;

/// <summary>Draws one frame in logical pixels; Raylib scales to the HiDPI framebuffer itself, scissor included.</summary>
internal sealed class RaylibRenderer(FontAtlas font) : IRenderer
{
    private readonly Stack<RectF> _clips = new();
    private RectF? _area;

    /// <summary>One framebuffer pixel in logical pixels, for the soft edges of shapes.</summary>
    public float Pixel { get; set; } = 1;

    public void FillRect(RectF rect, float rotation, Color color, float cornerRadius) =>
        SoftShapes.Rect(rect, rotation, cornerRadius, color.ToRaylib(), Pixel);

    // Raylib measures from three o'clock, growing clockwise on screen
    public void FillPie(Vector2 centre, float radius, float startAngle, float sweep, Color color) =>
        SoftShapes.Pie(centre, radius, startAngle - 90, sweep, color.ToRaylib(), Pixel);

    public void DrawTexture(TextureHandle texture, RectF rect, float rotation, Color tint)
    {
        if (texture.Native is not WindowTexture { IsUploaded: true } uploaded) return;
        var native = uploaded.Texture;
        var centre = rect.center;
        Rl.DrawTexturePro(native, new Rectangle(0, 0, native.Width, native.Height),
            new Rectangle(centre.X, centre.Y, rect.width, rect.height), new Vector2(rect.width / 2, rect.height / 2), rotation, tint.ToRaylib());
    }

    public Vector2 MeasureText(ReadOnlySpan<char> text, float fontSize) => font.Measure(text, fontSize);

    public void DrawText(ReadOnlySpan<char> text, Vector2 position, float fontSize, Color color) =>
        font.Draw(text, position, fontSize, color.ToRaylib());

    /// <summary>Starts a frame drawn whole, or only inside <paramref name="area"/>, which then clips everything.</summary>
    public void BeginFrame(RectF? area)
    {
        _area = area;
        if (area != null) ApplyClip();
    }

    public void PushClip(RectF rect)
    {
        if (_clips.TryPeek(out var outer)) rect = Intersect(rect, outer);
        else if (_area is { } area) rect = Intersect(rect, area);
        _clips.Push(rect);
        ApplyClip();
    }

    public void PopClip()
    {
        if (_clips.Count == 0) return;
        _clips.Pop();
        ApplyClip();
    }

    /// <summary>Ends the frame's clipping, even if pushes and pops did not pair up.</summary>
    public void EndFrame()
    {
        if (_clips.Count == 0 && _area == null) return;
        _clips.Clear();
        _area = null;
        Rl.EndScissorMode();
    }

    private void ApplyClip()
    {
        if (!_clips.TryPeek(out var rect))
        {
            if (_area is not { } area)
            {
                Rl.EndScissorMode();
                return;
            }
            rect = area;
        }
        int left = (int)MathF.Floor(rect.x), top = (int)MathF.Floor(rect.y);
        int right = (int)MathF.Ceiling(rect.xMax), bottom = (int)MathF.Ceiling(rect.yMax);
        Rl.BeginScissorMode(left, top, Math.Max(0, right - left), Math.Max(0, bottom - top));
    }

    private static RectF Intersect(RectF a, RectF b)
    {
        float left = MathF.Max(a.x, b.x), top = MathF.Max(a.y, b.y);
        float right = MathF.Min(a.xMax, b.xMax), bottom = MathF.Min(a.yMax, b.yMax);
        return new RectF(left, top, MathF.Max(0, right - left), MathF.Max(0, bottom - top));
    }
}
