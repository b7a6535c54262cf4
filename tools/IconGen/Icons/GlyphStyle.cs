using System.Numerics;

namespace PacketTiles.Tools.IconGen.Icons;

/// <summary>Shared proportions so every interface glyph carries the same visual weight.</summary>
public static class GlyphStyle
{
    public static readonly Vector2 Centre = new(64, 64);

    /// <summary>Half of the 12px stroke used by line glyphs.</summary>
    public const float Stroke = 6;

    /// <summary>Half-width of the finer strokes (sound waves, note stems) that sit next to solid parts.</summary>
    public const float FineStroke = 5;
}
