namespace PacketTiles.Runtime;

/// <summary>What an input field shows in its text: the caret and the selection, as indices into the shown text.</summary>
interface ITextEditView
{
    bool CaretShown { get; }
    int CaretIndex { get; }
    int SelectionStart { get; }
    int SelectionEnd { get; }
    Color CaretColor { get; }
    Color SelectionColor { get; }

    /// <summary>Caret width in canvas units.</summary>
    float CaretWidth { get; }
}

/// <summary>Single-line drawing for an input field: scrolled sideways to keep the caret in view, clipped to the rectangle.</summary>
public sealed partial class Text
{
    IRenderer? _editRenderer;
    float _scroll;
    float _editLeft;

    void DrawEditing(DrawContext context, RectF rect, float scale, ITextEditView view)
    {
        var renderer = context.Renderer;
        _editRenderer = renderer;
        var line = _layout.Lines[0];
        var caretWidth = MathF.Max(1f, MathF.Round(view.CaretWidth * scale));
        var room = rect.width - caretWidth;
        var caretX = PrefixWidth(view.CaretIndex);
        if (line.width <= room) _scroll = -(room - line.width) * _alignment.Horizontal();
        else
        {
            if (caretX - _scroll > room) _scroll = caretX - room;
            if (caretX < _scroll) _scroll = caretX;
            _scroll = Math.Clamp(_scroll, 0f, line.width - room);
        }
        _editLeft = rect.x - _scroll;
        var top = MathF.Round(rect.y + (rect.height - line.height) * _alignment.Vertical());
        renderer.PushClip(rect);
        if (view.SelectionEnd > view.SelectionStart)
        {
            var from = PrefixWidth(view.SelectionStart);
            var selection = new RectF(_editLeft + from, top, PrefixWidth(view.SelectionEnd) - from, line.height);
            renderer.FillRect(selection, 0f, DrawColor(context, view.SelectionColor), 0f);
        }
        DrawLine(context, line, _editLeft, top);
        if (view.CaretShown)
            renderer.FillRect(new RectF(MathF.Round(_editLeft + caretX), top, caretWidth, line.height), 0f,
                DrawColor(context, view.CaretColor), 0f);
        renderer.PopClip();
    }

    float PrefixWidth(int index)
    {
        index = Math.Clamp(index, 0, _visible.Length);
        return index == 0 || _editRenderer == null ? 0f : _editRenderer.MeasureText(_visible.AsSpan(0, index), fontSizeUsed * _builtFor.Z).X;
    }

    /// <summary>The character boundary nearest to a top-left screen x, as last drawn; 0 before the first draw.</summary>
    internal int IndexAtScreenX(float x)
    {
        var target = x - _editLeft;
        var (best, bestDistance) = (0, MathF.Abs(target));
        for (var i = 0; i < _visible.Length;)
        {
            i = TextChars.Next(_visible, i);
            var distance = MathF.Abs(PrefixWidth(i) - target);
            if (distance < bestDistance) (best, bestDistance) = (i, distance);
        }
        return best;
    }
}
