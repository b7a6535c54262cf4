using System.Numerics;

namespace PacketTiles.Runtime;

/// <summary>
/// Maps a 1080×1920 reference layout onto the window. The match value picks what the scale follows:
/// 0 the width, 1 the height, between them a blend of the two in log space.
/// </summary>
public sealed class Canvas : Component
{
    /// <summary>The reference layout of every canvas unless it is given another: a phone held upright.</summary>
    public static readonly Vector2 Portrait = new(1080, 1920);

    public Vector2 referenceResolution { get; set; } = Portrait;
    public float matchWidthOrHeight { get; set; }
    public int sortingOrder { get; set; }
    public float scaleFactor { get; private set; } = 1f;

    /// <summary>
    /// While set, every fit takes the match value from the window's shape (<see cref="WholeMatch"/>), so the whole
    /// reference layout stays inside the window however it is resized.
    /// </summary>
    public bool keepsReferenceWhole { get; set; }

    public static float ScaleFor(Vector2 screen, Vector2 reference, float match)
    {
        var logWidth = MathF.Log2(screen.X / reference.X);
        var logHeight = MathF.Log2(screen.Y / reference.Y);
        return MathF.Pow(2f, logWidth + (logHeight - logWidth) * Math.Clamp(match, 0f, 1f));
    }

    /// <summary>
    /// The match value at which the whole reference fits the screen: 0 (the width) for a screen at least as tall as
    /// the reference's shape, 1 (the height) for a wider one.
    /// </summary>
    public static float WholeMatch(Vector2 screen, Vector2 reference) =>
        screen.Y * reference.X >= screen.X * reference.Y ? 0f : 1f;

    /// <summary>The size in screen pixels that the whole reference takes at the scale <see cref="WholeMatch"/> gives.</summary>
    public static Vector2 WholeSize(Vector2 screen, Vector2 reference) => WholeMatch(screen, reference) == 0f
        ? new Vector2(screen.X, screen.X * reference.Y / reference.X)
        : new Vector2(screen.Y * reference.X / reference.Y, screen.Y);

    /// <summary>Centres the canvas on the screen at the scale its match value gives.</summary>
    internal void Fit(Vector2 screen)
    {
        if (keepsReferenceWhole) matchWidthOrHeight = WholeMatch(screen, referenceResolution);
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
