namespace PacketTiles.Runtime;

/// <summary>
/// A graphic whose drawn colour is its own colour times a tint that a button sets for its state, so a
/// button's look never overwrites the colour that game code and tweens own.
/// </summary>
public abstract class TintedGraphic : Graphic
{
    internal Color Tint { get; set; } = Color.white;

    /// <summary>The colour to draw <paramref name="baseColor"/> with: tinted and faded by the groups above.</summary>
    protected Color DrawColor(DrawContext context, Color baseColor) => context.Fade(new Color(
        baseColor.r * Tint.r, baseColor.g * Tint.g, baseColor.b * Tint.b, baseColor.a * Tint.a));
}
