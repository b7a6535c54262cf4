using System.IO.MemoryMappedFiles;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace PacketTiles.Runtime.Raylib;

/// <summary>
/// One font file. Raylib sizes glyphs by ascender-to-descender height; sizes here are em sizes,
/// so that two faces rendered for the same em match in size and can share a baseline. The file is mapped, not
/// read: only the pages of its tables and of the glyphs rendered are ever in memory, and the system may drop
/// them again (a Chinese face is 4 MB, of which the atlas renders a few hundred glyphs).
/// </summary>
internal sealed unsafe class FontFace : IDisposable
{
    private readonly MemoryMappedFile _file;
    private readonly MemoryMappedViewAccessor _view;
    private readonly byte* _data;
    private readonly int _length;
    private readonly TrueTypeTables _tables;

    public FontFace(string path)
    {
        if (!File.Exists(path)) throw new FileNotFoundException($"font file not found: {path}", path);
        _length = checked((int)new FileInfo(path).Length);
        _file = MemoryMappedFile.CreateFromFile(path, FileMode.Open, null, 0, MemoryMappedFileAccess.Read);
        _view = _file.CreateViewAccessor(0, 0, MemoryMappedFileAccess.Read);
        byte* start = null;
        _view.SafeMemoryMappedViewHandle.AcquirePointer(ref start);
        _data = start + _view.PointerOffset;
        _tables = new TrueTypeTables(_data, _length);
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
        fixed (int* points = list)
            return Rl.LoadFontData(_data, _length, PixelHeightFor(emSize), points, list.Length, FontType.Default);
    }

    public void Dispose()
    {
        _view.SafeMemoryMappedViewHandle.ReleasePointer();
        _view.Dispose();
        _file.Dispose();
    }
}
