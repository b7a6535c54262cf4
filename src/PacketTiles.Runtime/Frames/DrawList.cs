using System.Numerics;

namespace PacketTiles.Runtime;

/// <summary>
/// One frame's drawing written down, to be compared with the frame on the screen and drawn only when it differs.
/// Texts are copied into one buffer, so once the buffers have grown a frame allocates nothing.
/// </summary>
public sealed partial class DrawList : IRenderer
{
    enum Kind : byte { Rect, Pie, Texture, Text, PushClip, PopClip }

    // a pie keeps its centre and radius in Rect (x, y, width), its start in Rotation and its sweep in Size;
    // a rectangle its corner radius in Size, a text its top-left corner in Rect and its font size in Size
    readonly record struct Op(Kind Kind, RectF Rect, float Rotation, Color Color, float Size, TextureHandle? Texture, int TextStart, int TextLength);

    readonly IBackend _measure;
    Op[] _ops = new Op[64];
    char[] _chars = new char[256];
    int _count;
    int _charCount;

    /// <summary>A list whose texts are measured by <paramref name="measure"/>, as the window will draw them.</summary>
    public DrawList(IBackend measure) => _measure = measure;

    public Color ClearColor { get; private set; }
    public int Count => _count;

    public void Reset(Color clear)
    {
        ClearColor = clear;
        _count = 0;
        _charCount = 0;
    }

    public void FillRect(RectF rect, float rotation, Color color, float cornerRadius) =>
        Add(new Op(Kind.Rect, rect, rotation, color, cornerRadius, null, 0, 0));

    public void FillPie(Vector2 centre, float radius, float startAngle, float sweep, Color color) =>
        Add(new Op(Kind.Pie, new RectF(centre.X, centre.Y, radius, 0), startAngle, color, sweep, null, 0, 0));

    public void DrawTexture(TextureHandle texture, RectF rect, float rotation, Color tint) =>
        Add(new Op(Kind.Texture, rect, rotation, tint, 0, texture, 0, 0));

    public Vector2 MeasureText(ReadOnlySpan<char> text, float fontSize) => _measure.MeasureText(text, fontSize);

    public void DrawText(ReadOnlySpan<char> text, Vector2 position, float fontSize, Color color)
    {
        if (_charCount + text.Length > _chars.Length) Array.Resize(ref _chars, Math.Max(_chars.Length * 2, _charCount + text.Length));
        text.CopyTo(_chars.AsSpan(_charCount));
        Add(new Op(Kind.Text, new RectF(position.X, position.Y, 0, 0), 0, color, fontSize, null, _charCount, text.Length));
        _charCount += text.Length;
    }

    public void PushClip(RectF rect) => Add(new Op(Kind.PushClip, rect, 0, default, 0, null, 0, 0));

    public void PopClip() => Add(new Op(Kind.PopClip, default, 0, default, 0, null, 0, 0));

    /// <summary>Whether <paramref name="other"/> draws exactly the same: the same calls with the same values and texts.</summary>
    public bool SameAs(DrawList other)
    {
        if (ClearColor != other.ClearColor || _count != other._count || _charCount != other._charCount) return false;
        for (var i = 0; i < _count; i++)
            if (!SameOp(i, other, i)) return false;
        return true;
    }

    // a texture is the same only as itself: two loads of one image are two textures
    bool SameOp(int index, DrawList other, int otherIndex)
    {
        ref readonly var a = ref _ops[index];
        ref readonly var b = ref other._ops[otherIndex];
        return a.Kind == b.Kind && a.Rect == b.Rect && a.Rotation == b.Rotation && a.Color == b.Color && a.Size == b.Size
               && ReferenceEquals(a.Texture, b.Texture)
               && _chars.AsSpan(a.TextStart, a.TextLength).SequenceEqual(other._chars.AsSpan(b.TextStart, b.TextLength));
    }

    /// <summary>Draws the list, call for call, with <paramref name="renderer"/>.</summary>
    public void DrawTo(IRenderer renderer)
    {
        for (var i = 0; i < _count; i++)
        {
            ref readonly var op = ref _ops[i];
            switch (op.Kind)
            {
                case Kind.Rect: renderer.FillRect(op.Rect, op.Rotation, op.Color, op.Size); break;
                case Kind.Pie: renderer.FillPie(new Vector2(op.Rect.x, op.Rect.y), op.Rect.width, op.Rotation, op.Size, op.Color); break;
                case Kind.Texture: renderer.DrawTexture(op.Texture!, op.Rect, op.Rotation, op.Color); break;
                case Kind.Text: renderer.DrawText(_chars.AsSpan(op.TextStart, op.TextLength), new Vector2(op.Rect.x, op.Rect.y), op.Size, op.Color); break;
                case Kind.PushClip: renderer.PushClip(op.Rect); break;
                case Kind.PopClip: renderer.PopClip(); break;
            }
        }
    }

    void Add(in Op op)
    {
        if (_count == _ops.Length) Array.Resize(ref _ops, _ops.Length * 2);
        _ops[_count++] = op;
    }
}
