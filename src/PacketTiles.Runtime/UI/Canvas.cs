using System.Numerics;

namespace PacketTiles.Runtime;

/// <summary>
/// Maps a 1080×1920 reference layout onto the window. The match value picks what the scale follows:
/// 0 the width, 1 the height, between them a blend of the two in log space.
/// </summary>
public sealed class Canvas : Component
{
    public Vector2 referenceResolution { get; set; } = new(1080, 1920);
    public float matchWidthOrHeight { get; set; }
    public int sortingOrder { get; set; }
    public float scaleFactor { get; private set; } = 1f;

    public static float ScaleFor(Vector2 screen, Vector2 reference, float match)
    {
        var logWidth = MathF.Log2(screen.X / reference.X);
        var logHeight = MathF.Log2(screen.Y / reference.Y);
        return MathF.Pow(2f, logWidth + (logHeight - logWidth) * Math.Clamp(match, 0f, 1f));
    }

    /// <summary>Centres the canvas on the screen at the scale its match value gives.</summary>
    internal void Fit(Vector2 screen)
    {
        scaleFactor = ScaleFor(screen, referenceResolution, matchWidthOrHeight);
        transform.localPosition = new Vector3(screen.X / 2, screen.Y / 2, 0);
        transform.localScale = new Vector3(scaleFactor, scaleFactor, 1);
        transform.localRotation = 0;
    }
}

/// <summary>Multiplies the alpha of everything below its object; can stop clicks reaching it.</summary>
public sealed class CanvasGroup : Component
{
    public float alpha { get; set; } = 1f;
    public bool interactable { get; set; } = true;
    public bool blocksRaycasts { get; set; } = true;
}
