using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace PacketTiles.Runtime.Raylib;

/// <summary>A built atlas: its texture and every glyph in it by codepoint.</summary>
internal sealed record GlyphAtlas(Texture2D Texture, Dictionary<int, GlyphQuad> Glyphs);

/// <summary>An atlas rendered but not yet a texture: its image (with mipmaps) at an em size, and its glyphs.</summary>
internal sealed record GlyphSheet(Raylib_cs.Image Image, Dictionary<int, GlyphQuad> Glyphs, float EmSize);

/// <summary>
/// Renders the wanted codepoints from the Latin face where it has them and from the Chinese face otherwise,
/// joins the two glyph arrays and packs them into one texture. Rendering needs no window, so the first atlas
/// is rendered on a worker while the window opens; only the upload is the window thread's.
/// </summary>
internal static unsafe class GlyphAtlasBuilder
{
    private const int Padding = 4;

    // the sheet is cut below its last glyph to a whole number of these rows, so that every mipmap text is drawn
    // from (down to 1/64) is the one of the uncut sheet
    private const int RowMultiple = 64;

    public static GlyphAtlas Build(FontFace latin, FontFace chinese, IEnumerable<int> codepoints, float emSize) =>
        Upload(Render(latin, chinese, codepoints, emSize));

    public static GlyphAtlas Upload(GlyphSheet sheet)
    {
        var coverage = sheet.Image.Format == PixelFormat.UncompressedGrayscale;
        var texture = MipmappedTexture.Upload(sheet.Image);
        if (coverage) CoverageTexture.SampleAsWhite(texture);
        return new GlyphAtlas(texture, sheet.Glyphs);
    }

    public static GlyphSheet Render(FontFace latin, FontFace chinese, IEnumerable<int> codepoints, float emSize)
    {
        var fromLatin = new List<int>();
        var fromChinese = new List<int>();
        foreach (var codepoint in codepoints)
        {
            if (latin.HasGlyph(codepoint)) fromLatin.Add(codepoint);
            else if (chinese.HasGlyph(codepoint)) fromChinese.Add(codepoint);
        }

        var latinGlyphs = latin.Render(fromLatin, emSize);
        var chineseGlyphs = chinese.Render(fromChinese, emSize);
        var count = fromLatin.Count + fromChinese.Count;
        var joined = (GlyphInfo*)Rl.MemAlloc((uint)(count * sizeof(GlyphInfo)));
        for (var i = 0; i < fromLatin.Count; i++) joined[i] = latinGlyphs[i];

        // Raylib places each face's glyphs below that face's own ascender; move the Chinese ones onto the Latin baseline
        var baselineShift = (int)MathF.Round((latin.Ascent - chinese.Ascent) * emSize);
        for (var i = 0; i < fromChinese.Count; i++)
        {
            var glyph = chineseGlyphs[i];
            glyph.OffsetY += baselineShift;
            joined[fromLatin.Count + i] = glyph;
        }
        // the images now belong to the joined array
        Rl.MemFree(latinGlyphs);
        Rl.MemFree(chineseGlyphs);

        var rowHeight = Math.Max(latin.PixelHeightFor(emSize), chinese.PixelHeightFor(emSize));
        Rectangle* recs = null;
        var image = Rl.GenImageFontAtlas(joined, &recs, count, rowHeight, Padding, 1);
        // Raylib's sheet is a power of two high, often half of it empty
        var rows = 0f;
        for (var i = 0; i < count; i++) rows = MathF.Max(rows, recs[i].Y + recs[i].Height + Padding);
        var kept = Math.Min(image.Height, ((int)MathF.Ceiling(rows) + RowMultiple - 1) / RowMultiple * RowMultiple);
        if (CoverageTexture.Supported) image = CoverageTexture.FromAlpha(image, kept);
        else Rl.ImageCrop(ref image, new Rectangle(0, 0, image.Width, kept));
        // text is drawn smaller than the atlas em, so mipmaps keep small sizes smooth
        MipmappedTexture.AddMipmaps(ref image);

        var glyphs = new Dictionary<int, GlyphQuad>(count);
        for (var i = 0; i < count; i++)
        {
            var rec = recs[i];
            var glyph = joined[i];
            var advance = glyph.AdvanceX != 0 ? glyph.AdvanceX : rec.Width;
            glyphs[glyph.Value] = new GlyphQuad(rec.X - Padding, rec.Y - Padding, rec.Width + 2 * Padding, rec.Height + 2 * Padding,
                glyph.OffsetX - Padding, glyph.OffsetY - Padding, advance);
        }

        Rl.UnloadFontData(joined, count);
        Rl.MemFree(recs);
        return new GlyphSheet(image, glyphs, emSize);
    }
}
