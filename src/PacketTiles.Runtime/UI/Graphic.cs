using System.Numerics;

namespace PacketTiles.Runtime;

/// <summary>A UI element that draws itself inside a canvas.</summary>
public abstract class Graphic : Component
{
    public Color color { get; set; } = Color.white;

    /// <summary>Whether the element takes part in hit tests (and so can block clicks under it).</summary>
    public bool raycastTarget { get; set; } = true;

    internal void DrawWith(DrawContext context) => Draw(context);

    protected abstract void Draw(DrawContext context);
}

/// <summary>What a graphic needs to draw itself: the renderer, the screen height and the inherited alpha.</summary>
public sealed class DrawContext
{
    internal DrawContext() { }

    public IRenderer Renderer { get; internal set; } = null!;
    public float ScreenHeight { get; internal set; }
    public float Alpha { get; internal set; } = 1f;

    /// <summary>The screen rectangle (top-left pixels, unrotated) and clockwise rotation of a UI object.</summary>
    public (RectF rect, float rotation) Place(Transform transform) => ScreenPlacement.Of(transform, ScreenHeight);

    public Color Fade(Color color) => color.WithAlpha(color.a * Alpha);
}

/// <summary>Where a UI object lands on the screen.</summary>
public static class ScreenPlacement
{
    public static (RectF rect, float rotation) Of(Transform transform, float screenHeight)
    {
        var centre = transform.position;
        var scale = transform.lossyScale;
        var size = new Vector2(transform.size.X * MathF.Abs(scale.X), transform.size.Y * MathF.Abs(scale.Y));
        var rect = new RectF(centre.X - size.X / 2, screenHeight - centre.Y - size.Y / 2, size.X, size.Y);
        return (rect, -transform.rotation);
    }
}
