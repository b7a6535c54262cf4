using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace PacketTiles.Runtime.Raylib;

/// <summary>
/// One font file. Raylib sizes glyphs by ascender-to-descender height; sizes here are em sizes,
/// so that two faces rendered for the same em match in size and can share a baseline.
/// </summary>
internal sealed unsafe class FontFace
{
    private readonly byte[] _data;
    private readonly TrueTypeTables _tables;

    public FontFace(string path)
    {
        if (!File.Exists(path)) throw new FileNotFoundException($"font file not found: {path}", path);
        _data = File.ReadAllBytes(path);
        _tables = new TrueTypeTables(_data);
    }

    public bool HasGlyph(int codepoint) => _tables.HasGlyph(codepoint);

    /// <summary>The codepoint's advance in em; 0 when the face lacks it.</summary>
    public float Advance(int codepoint) => (float)_tables.AdvanceWidth(codepoint) / _tables.UnitsPerEm;

    /// <summary>Distance from the top of a line to the baseline, in em.</summary>
    public float Ascent => (float)_tables.Ascender / _tables.UnitsPerEm;

    /// <summary>Height of one line (ascender to descender), in em.</summary>
    public float LineHeight => (float)(_tables.Ascender - _tables.Descender) / _tables.UnitsPerEm;

    public int PixelHeightFor(float emSize) => (int)MathF.Round(emSize * LineHeight);

    /// <summary>Renders the codepoints; the caller frees the array and its images. Null for none.</summary>
    public GlyphInfo* Render(List<int> codepoints, float emSize)
    {
        if (codepoints.Count == 0) return null;
        var list = codepoints.ToArray();
        fixed (byte* data = _data)
        fixed (int* points = list)
            return Rl.LoadFontData(data, _data.Length, PixelHeightFor(emSize), points, list.Length, FontType.Default);
    }
}
