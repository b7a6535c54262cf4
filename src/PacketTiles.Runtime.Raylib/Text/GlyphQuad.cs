namespace PacketTiles.Runtime.Raylib;

/// <summary>Where one glyph sits in the atlas and how it is placed, in atlas pixels at the atlas em size.</summary>
internal readonly record struct GlyphQuad(float SourceX, float SourceY, float Width, float Height, float OffsetX, float OffsetY, float Advance);
