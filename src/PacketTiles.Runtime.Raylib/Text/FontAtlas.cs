using System.Numerics;
using System.Text;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace PacketTiles.Runtime.Raylib;

/// <summary>
/// The merged Latin and Chinese glyph atlas. Text sizes are em sizes in pixels; a line is as tall as the
/// Latin face's ascender-to-descender height. The atlas grows when text meets characters it lacks,
/// rebuilt at most once per frame so a burst of new text costs one rebuild.
/// </summary>
internal sealed class FontAtlas : IDisposable
{
    private const int Fallback = '?';

    private readonly FontFace _latin;
    private readonly FontFace _chinese;
    private readonly float _emSize;
    private readonly HashSet<int> _wanted;
    private GlyphAtlas _atlas;
    private bool _builtThisFrame;
    private bool _stale;

    /// <summary>
    /// The atlas at <paramref name="emSize"/> of ASCII and <paramref name="initialCharacters"/>, from
    /// <paramref name="rendered"/> (see <see cref="Render"/>) when that was rendered at this size, else rendered here.
    /// </summary>
    public FontAtlas(FontFace latin, FontFace chinese, float emSize, string initialCharacters, GlyphSheet? rendered = null)
    {
        _latin = latin;
        _chinese = chinese;
        _emSize = emSize;
        if (rendered is { } sheet && sheet.EmSize == emSize)
        {
            // the sheet holds every wanted character either face has, which is all a rebuild would render: the
            // window's thread need not look them up again
            _wanted = [.. sheet.Glyphs.Keys];
            _atlas = GlyphAtlasBuilder.Upload(sheet);
        }
        else
        {
            if (rendered != null) Rl.UnloadImage(rendered.Image);
            _wanted = Wanted(latin, chinese, initialCharacters);
            _atlas = GlyphAtlasBuilder.Build(_latin, _chinese, _wanted, _emSize);
        }
    }

    /// <summary>The first atlas's image, rendered without a window (on any thread) for <see cref="FontAtlas(FontFace, FontFace, float, string, GlyphSheet?)"/>.</summary>
    public static GlyphSheet Render(FontFace latin, FontFace chinese, float emSize, string initialCharacters) =>
        GlyphAtlasBuilder.Render(latin, chinese, Wanted(latin, chinese, initialCharacters), emSize);

    private static HashSet<int> Wanted(FontFace latin, FontFace chinese, string initialCharacters)
    {
        var wanted = new HashSet<int>();
        for (var c = 32; c < 127; c++) wanted.Add(c);
        foreach (var rune in initialCharacters.EnumerateRunes())
            if (rune.Value >= 32 && (latin.HasGlyph(rune.Value) || chinese.HasGlyph(rune.Value))) wanted.Add(rune.Value);
        return wanted;
    }

    /// <summary>How often the atlas was rebuilt: glyphs drawn before a rebuild may differ slightly from the same drawn after it.</summary>
    public int Builds { get; private set; }

    /// <summary>Characters wait for a rebuild at the next frame's start.</summary>
    public bool Stale => _stale;

    /// <summary>Starts a frame: characters met too late in the last one are built now.</summary>
    public void BeginFrame()
    {
        _builtThisFrame = false;
        if (_stale) Rebuild();
    }

    public Vector2 Measure(ReadOnlySpan<char> text, float fontSize)
    {
        Want(text);
        var scale = fontSize / _emSize;
        var width = 0f;
        foreach (var rune in text.EnumerateRunes())
            width += AdvanceOf(rune.Value, scale);
        return new Vector2(width, fontSize * _latin.LineHeight);
    }

    // a glyph that waits for the next rebuild is measured from the face, so a layout made now stays right
    private float AdvanceOf(int codepoint, float scale)
    {
        if (codepoint < 32) return 0;
        if (_atlas.Glyphs.TryGetValue(codepoint, out var glyph)) return glyph.Advance * scale;
        var face = _latin.HasGlyph(codepoint) ? _latin : _chinese.HasGlyph(codepoint) ? _chinese : null;
        if (face != null) return face.Advance(codepoint) * _emSize * scale;
        return _atlas.Glyphs.TryGetValue(Fallback, out glyph) ? glyph.Advance * scale : 0;
    }

    public void Draw(ReadOnlySpan<char> text, Vector2 position, float fontSize, Raylib_cs.Color color)
    {
        Want(text);
        var scale = fontSize / _emSize;
        // whole pixels keep the glyph edges where the atlas drew them
        var x = MathF.Round(position.X);
        var y = MathF.Round(position.Y);
        foreach (var rune in text.EnumerateRunes())
        {
            if (!TryGetGlyph(rune.Value, out var glyph)) continue;
            var source = new Rectangle(glyph.SourceX, glyph.SourceY, glyph.Width, glyph.Height);
            var target = new Rectangle(x + glyph.OffsetX * scale, y + glyph.OffsetY * scale, glyph.Width * scale, glyph.Height * scale);
            Rl.DrawTexturePro(_atlas.Texture, source, target, Vector2.Zero, 0, color);
            x += glyph.Advance * scale;
        }
    }

    /// <summary>Frees the texture and the faces, which the atlas owns from its making.</summary>
    public void Dispose()
    {
        Rl.UnloadTexture(_atlas.Texture);
        _latin.Dispose();
        _chinese.Dispose();
    }

    private bool TryGetGlyph(int codepoint, out GlyphQuad glyph)
    {
        if (codepoint < 32) { glyph = default; return false; }
        return _atlas.Glyphs.TryGetValue(codepoint, out glyph) || _atlas.Glyphs.TryGetValue(Fallback, out glyph);
    }

    private void Want(ReadOnlySpan<char> text)
    {
        if (Collect(text)) _stale = true;
        if (_stale && !_builtThisFrame) Rebuild();
    }

    /// <summary>Adds the characters either face can supply; true when the atlas lacks any of them.</summary>
    private bool Collect(ReadOnlySpan<char> text)
    {
        var added = false;
        foreach (var rune in text.EnumerateRunes())
        {
            var codepoint = rune.Value;
            if (codepoint < 32 || !_wanted.Add(codepoint)) continue;
            added |= _latin.HasGlyph(codepoint) || _chinese.HasGlyph(codepoint);
        }
        return added;
    }

    private void Rebuild()
    {
        // quads already batched this frame still point at the old texture
        Rlgl.DrawRenderBatchActive();
        var previous = _atlas.Texture;
        _atlas = GlyphAtlasBuilder.Build(_latin, _chinese, _wanted, _emSize);
        Rl.UnloadTexture(previous);
        _builtThisFrame = true;
        _stale = false;
        Builds++;
    }
}
