using System.Numerics;

namespace PacketTiles.Runtime;

/// <summary>Counts what a frame draws and keeps its texts, so tests can see what a player would read.</summary>
public sealed class RecordingRenderer : IRenderer
{
    // a fixed advance per character, wide for CJK, so layout and best fit behave plausibly without fonts
    const float LatinAdvance = 0.55f;

    readonly List<string> _texts = new();

    public int Rectangles { get; private set; }
    public IReadOnlyList<string> Texts => _texts;

    internal void BeginFrame()
    {
        Rectangles = 0;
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

    public void DrawText(ReadOnlySpan<char> text, Vector2 position, float fontSize, Color color) => _texts.Add(text.ToString());

    public void PushClip(RectF rect) { }
    public void PopClip() { }
}
