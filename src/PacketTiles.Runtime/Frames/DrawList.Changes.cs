using System.Numerics;

namespace PacketTiles.Runtime;

public sealed partial class DrawList
{
    // wide enough for a soft edge, a texture's filtering and glyphs that reach past their advance or line
    const float EdgeMargin = 2;
    const float GlyphMargin = 0.5f;

    /// <summary>
    /// The rectangle outside which this frame draws every pixel as <paramref name="shown"/> did: the calls that
    /// differ, at their places in both frames. Calls are paired by position; when one frame has calls the other
    /// lacks, the calls between the longest equal start and the longest equal end differ. False when the clear
    /// colour changed (every pixel may differ), when a clip begins or ends elsewhere (the calls after it are
    /// clipped otherwise, wherever they are), or when nothing changed.
    /// </summary>
    public bool ChangedArea(DrawList shown, out RectF area)
    {
        area = default;
        if (ClearColor != shown.ClearColor) return false;
        var any = false;
        if (_count == shown._count)
        {
            for (var i = 0; i < _count; i++)
            {
                if (SameOp(i, shown, i)) continue;
                if (_ops[i].Kind != shown._ops[i].Kind && (IsClip(i) || shown.IsClip(i))) return false;
                Grow(ref area, ref any, Bounds(i));
                Grow(ref area, ref any, shown.Bounds(i));
            }
            return any;
        }
        var shorter = Math.Min(_count, shown._count);
        var start = 0;
        while (start < shorter && SameOp(start, shown, start)) start++;
        var end = 0;
        while (end < shorter - start && SameOp(_count - 1 - end, shown, shown._count - 1 - end)) end++;
        for (var i = start; i < _count - end; i++)
        {
            if (IsClip(i)) return false;
            Grow(ref area, ref any, Bounds(i));
        }
        for (var i = start; i < shown._count - end; i++)
        {
            if (shown.IsClip(i)) return false;
            Grow(ref area, ref any, shown.Bounds(i));
        }
        return any;
    }

    bool IsClip(int index) => _ops[index].Kind is Kind.PushClip or Kind.PopClip;

    // what a call can touch; a clip that moved, its rectangle: the calls inside it are clipped otherwise there
    RectF Bounds(int index)
    {
        ref readonly var op = ref _ops[index];
        switch (op.Kind)
        {
            case Kind.Rect or Kind.Texture:
                return Grown(Turned(op.Rect, op.Rotation), EdgeMargin);
            case Kind.Pie:
                var reach = op.Rect.width + EdgeMargin;
                return new RectF(op.Rect.x - reach, op.Rect.y - reach, 2 * reach, 2 * reach);
            case Kind.Text:
                var size = _measure.MeasureText(_chars.AsSpan(op.TextStart, op.TextLength), op.Size);
                return Grown(new RectF(op.Rect.x, op.Rect.y, size.X, size.Y), GlyphMargin * op.Size + EdgeMargin);
            default:
                return op.Rect;
        }
    }

    static RectF Turned(RectF rect, float degrees)
    {
        if (degrees == 0) return rect;
        var (sin, cos) = MathF.SinCos(degrees * MathF.PI / 180f);
        var halfWidth = (MathF.Abs(rect.width * cos) + MathF.Abs(rect.height * sin)) / 2;
        var halfHeight = (MathF.Abs(rect.width * sin) + MathF.Abs(rect.height * cos)) / 2;
        var centre = rect.center;
        return new RectF(centre.X - halfWidth, centre.Y - halfHeight, 2 * halfWidth, 2 * halfHeight);
    }

    static RectF Grown(RectF rect, float by) => new(rect.x - by, rect.y - by, rect.width + 2 * by, rect.height + 2 * by);

    static void Grow(ref RectF area, ref bool any, RectF b)
    {
        if (!any)
        {
            (area, any) = (b, true);
            return;
        }
        var min = Vector2.Min(new Vector2(area.x, area.y), new Vector2(b.x, b.y));
        var max = Vector2.Max(new Vector2(area.xMax, area.yMax), new Vector2(b.xMax, b.yMax));
        area = new RectF(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }
}
