using System.Buffers.Binary;

namespace PacketTiles.Runtime.Raylib;

/// <summary>
/// The few TrueType tables the atlas needs: vertical metrics, to give both faces one baseline and one em size,
/// the character map, to know which face supplies a codepoint before asking Raylib to render it, and the
/// horizontal metrics, to measure text whose glyphs are not rendered yet.
/// </summary>
internal sealed unsafe class TrueTypeTables
{
    private readonly byte* _data;
    private readonly int _length;
    private readonly int _cmapSubtable;
    private readonly int _cmapFormat;
    private readonly int _hmtx;
    private readonly int _longMetrics;

    public int UnitsPerEm { get; }

    /// <summary>The hhea ascender and descender, as stb_truetype (inside Raylib) scales them.</summary>
    public int Ascender { get; }
    public int Descender { get; }

    /// <summary>The tables of the font at <paramref name="data"/>, which must stay readable as long as these are asked.</summary>
    public TrueTypeTables(byte* data, int length)
    {
        _data = data;
        _length = length;
        var head = FindTable("head");
        var hhea = FindTable("hhea");
        var cmap = FindTable("cmap");
        _hmtx = FindTable("hmtx");
        if (head < 0 || hhea < 0 || cmap < 0 || _hmtx < 0) throw new InvalidDataException("not a TrueType font with head, hhea, hmtx and cmap tables");
        _longMetrics = U16(hhea + 34);
        UnitsPerEm = U16(head + 18);
        Ascender = I16(hhea + 4);
        Descender = I16(hhea + 6);
        (_cmapSubtable, _cmapFormat) = PickCharacterMap(cmap);
        if (_cmapSubtable < 0) throw new InvalidDataException("the font has no Unicode character map");
    }

    public bool HasGlyph(int codepoint) => GlyphIndex(codepoint) != 0;

    /// <summary>The advance width of the codepoint's glyph in font units; 0 when the font lacks it.</summary>
    public int AdvanceWidth(int codepoint)
    {
        var glyph = GlyphIndex(codepoint);
        if (glyph == 0 || _longMetrics == 0) return 0;
        // glyphs past the last long metric share its advance
        return U16(_hmtx + 4 * Math.Min(glyph, _longMetrics - 1));
    }

    private int GlyphIndex(int codepoint) => _cmapFormat == 12 ? GlyphFormat12(codepoint) : GlyphFormat4(codepoint);

    private int FindTable(string tag)
    {
        var count = U16(4);
        for (var i = 0; i < count; i++)
        {
            var record = 12 + i * 16;
            var name = Bytes(record);
            if (name[0] == tag[0] && name[1] == tag[1] && name[2] == tag[2] && name[3] == tag[3])
                return (int)U32(record + 8);
        }
        return -1;
    }

    // a full-range (format 12) map wins over a BMP-only (format 4) one
    private (int Offset, int Format) PickCharacterMap(int cmap)
    {
        var best = (Offset: -1, Format: 0);
        var count = U16(cmap + 2);
        for (var i = 0; i < count; i++)
        {
            var record = cmap + 4 + i * 8;
            int platform = U16(record), encoding = U16(record + 2);
            var unicode = platform == 0 || (platform == 3 && encoding is 1 or 10);
            if (!unicode) continue;
            var offset = cmap + (int)U32(record + 4);
            var format = U16(offset);
            if (format == 12) return (offset, 12);
            if (format == 4 && best.Offset < 0) best = (offset, 4);
        }
        return best;
    }

    private int GlyphFormat4(int codepoint)
    {
        if (codepoint > 0xFFFF) return 0;
        var t = _cmapSubtable;
        var segX2 = U16(t + 6);
        int ends = t + 14, starts = ends + segX2 + 2, deltas = starts + segX2, rangeOffsets = deltas + segX2;
        for (var s = 0; s < segX2; s += 2)
        {
            if (codepoint > U16(ends + s)) continue;
            var start = U16(starts + s);
            if (codepoint < start) return 0;
            var rangeOffset = U16(rangeOffsets + s);
            if (rangeOffset == 0) return (codepoint + I16(deltas + s)) & 0xFFFF;
            var glyph = U16(rangeOffsets + s + rangeOffset + 2 * (codepoint - start));
            return glyph == 0 ? 0 : (glyph + I16(deltas + s)) & 0xFFFF;
        }
        return 0;
    }

    private int GlyphFormat12(int codepoint)
    {
        var t = _cmapSubtable;
        int low = 0, high = (int)U32(t + 12) - 1;
        while (low <= high)
        {
            var mid = (low + high) / 2;
            var group = t + 16 + mid * 12;
            if (codepoint < U32(group)) high = mid - 1;
            else if (codepoint > U32(group + 4)) low = mid + 1;
            else return (int)(U32(group + 8) + (uint)codepoint - U32(group));
        }
        return 0;
    }

    // every read is checked against the file's length: a broken font fails here, not past the mapping
    private ReadOnlySpan<byte> Bytes(int at) => new ReadOnlySpan<byte>(_data, _length)[at..];
    private int U16(int at) => BinaryPrimitives.ReadUInt16BigEndian(Bytes(at));
    private int I16(int at) => BinaryPrimitives.ReadInt16BigEndian(Bytes(at));
    private uint U32(int at) => BinaryPrimitives.ReadUInt32BigEndian(Bytes(at));
}
