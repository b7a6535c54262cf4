using System.Numerics;

namespace PacketTiles.Runtime;

/// <summary>Counts what a frame draws and keeps its texts, so tests can see what a player would read.</summary>
public sealed class RecordingRenderer : IRenderer
{
    // a fixed advance per character, wide for CJK, so layout and best fit behave plausibly without fonts
    const float LatinAdvance = 0.55f;

    List<string> _texts = new();
    List<string> _previousTexts = new();

    public int Rectangles { get; private set; }
    public IReadOnlyList<string> Texts => _texts;

    internal void BeginFrame()
    {
        Rectangles = 0;
        (_previousTexts, _texts) = (_texts, _previousTexts);
        _texts.Clear();
    }

    public void FillRect(RectF rect, float rotation, Color color, float cornerRadius) => Rectangles++;
    public void FillPie(Vector2 centre, float radius, float startAngle, float sweep, Color color) => Rectangles++;
    public void DrawTexture(TextureHandle texture, RectF rect, float rotation, Color tint) => Rectangles++;

    public Vector2 MeasureText(ReadOnlySpan<char> text, float fontSize)
    {
        var width = 0f;
        foreach (var c in text) width += c < 0x2E80 ? LatinAdvance : 1f;
        return new Vector2(width * fontSize, fontSize);
    }

    // a text drawn again at the same place in the frame keeps last frame's string, so frames at rest allocate nothing
    public void DrawText(ReadOnlySpan<char> text, Vector2 position, float fontSize, Color color)
    {
        var i = _texts.Count;
        _texts.Add(i < _previousTexts.Count && text.SequenceEqual(_previousTexts[i]) ? _previousTexts[i] : text.ToString());
    }

    public void PushClip(RectF rect) { }
    public void PopClip() { }
}
