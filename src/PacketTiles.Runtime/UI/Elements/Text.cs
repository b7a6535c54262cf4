using System.Numerics;

namespace PacketTiles.Runtime;

/// <summary>
/// A block of text inside the object's rectangle: wrapped to its width, aligned, optionally with rich-text
/// size and colour tags and with the largest size that fits (best fit). The layout is kept between frames
/// and rebuilt only when the text, a setting, the rectangle's size or the scale changes.
/// </summary>
public sealed partial class Text : TintedGraphic
{
    readonly TextLayout _layout = new();
    readonly List<TextRun> _runs = new();
    string _text = "";
    string _visible = "";
    int _fontSize = 32;
    TextAnchor _alignment = TextAnchor.UpperLeft;
    float _lineSpacing = 1f;
    bool _supportRichText = true;
    bool _bestFit;
    int _minSize = 10;
    int _maxSize = 40;
    bool _dirty = true;
    Vector3 _builtFor;
    string? _parsedText;
    bool _parsedRich;

    public string text { get => _text; set => Set(ref _text, value ?? ""); }

    /// <summary>Size in canvas units; drawn at this times the object's scale in pixels.</summary>
    public int fontSize { get => _fontSize; set => Set(ref _fontSize, value); }

    /// <summary>The font's name; the backends draw every text with one merged Latin and Chinese font.</summary>
    public string font { get; set; } = "";

    public TextAnchor alignment { get => _alignment; set => Set(ref _alignment, value); }
    public float lineSpacing { get => _lineSpacing; set => Set(ref _lineSpacing, value); }
    public bool supportRichText { get => _supportRichText; set => Set(ref _supportRichText, value); }
    public bool resizeTextForBestFit { get => _bestFit; set => Set(ref _bestFit, value); }
    public int resizeTextMinSize { get => _minSize; set => Set(ref _minSize, value); }
    public int resizeTextMaxSize { get => _maxSize; set => Set(ref _maxSize, value); }

    /// <summary>The size the last layout used: <see cref="fontSize"/>, or the best-fit size.</summary>
    public int fontSizeUsed { get; private set; }

    /// <summary>What the text took of its rectangle when last drawn, in canvas units: whether it fits shows here.</summary>
    public Vector2 laidOutSize => _builtFor.Z > 0 ? new Vector2(_layout.Width, _layout.Height) / _builtFor.Z : Vector2.Zero;

    /// <summary>An input field that shows its caret and selection in this text (single line, no tags).</summary>
    internal ITextEditView? EditView
    {
        get => field;
        set { field = value; _dirty = true; }
    }

    void Set<T>(ref T slot, T value)
    {
        if (EqualityComparer<T>.Default.Equals(slot, value)) return;
        slot = value;
        _dirty = true;
    }

    protected override void Draw(DrawContext context)
    {
        var (rect, _) = context.Place(transform);
        var scale = MathF.Abs(transform.lossyScale.Y);
        Refresh(context.Renderer, rect.width, rect.height, scale);
        if (EditView is { } view)
        {
            DrawEditing(context, rect, scale, view);
            return;
        }
        var top = rect.y + (rect.height - _layout.Height) * _alignment.Vertical();
        // indexed, as enumerating a read-only list would allocate every frame
        for (var i = 0; i < _layout.Lines.Count; i++)
        {
            var line = _layout.Lines[i];
            DrawLine(context, line, rect.x + (rect.width - line.width) * _alignment.Horizontal(), top);
        }
    }

    void DrawLine(DrawContext context, TextLine line, float left, float top)
    {
        for (var i = 0; i < line.segmentCount; i++)
        {
            var s = _layout.Segments[line.firstSegment + i];
            // tag colours keep the element's alpha, so fading the text fades every run
            var baseColor = s.color is { } tagged ? tagged.WithAlpha(tagged.a * color.a) : color;
            var position = new Vector2(MathF.Round(left + s.x), MathF.Round(top + line.top + s.y));
            context.Renderer.DrawText(_visible.AsSpan(s.start, s.length), position, s.pixelSize, DrawColor(context, baseColor));
        }
    }

    void Refresh(IRenderer renderer, float width, float height, float scale)
    {
        var key = new Vector3(width, height, scale);
        if (!_dirty && key == _builtFor) return;
        _dirty = false;
        _builtFor = key;
        // the tags are read again only when the text or the way it is read changed: a scale tween relayouts every frame
        var rich = _supportRichText && EditView == null;
        if (_parsedText != _text || _parsedRich != rich) Parse(rich);
        // a text with no width set, or one being edited, stays on its lines
        var wrap = width > 0 && EditView == null ? width : float.PositiveInfinity;
        if (!_bestFit)
        {
            Build(renderer, _fontSize, scale, wrap);
            return;
        }
        var (low, high, best) = (_minSize, _maxSize, _minSize);
        while (low <= high)
        {
            var mid = (low + high) / 2;
            Build(renderer, mid, scale, wrap);
            if (Fits(width, height)) { best = mid; low = mid + 1; }
            else high = mid - 1;
        }
        if (fontSizeUsed != best) Build(renderer, best, scale, wrap);
    }

    void Parse(bool rich)
    {
        (_parsedText, _parsedRich) = (_text, rich);
        if (rich) _visible = RichText.Parse(_text, _runs);
        else
        {
            _visible = _text;
            _runs.Clear();
            if (_text.Length > 0) _runs.Add(new TextRun(0, _text.Length, null, null));
        }
    }

    void Build(IRenderer renderer, int size, float scale, float wrap)
    {
        fontSizeUsed = size;
        // size tags scale with the best-fit size, keeping their proportion to the base size
        var tagScale = _fontSize > 0 ? scale * size / _fontSize : scale;
        _layout.Build(renderer, _visible, _runs, size * scale, tagScale, wrap, _lineSpacing);
    }

    // half a pixel of slack absorbs rounding in the font's measurements
    bool Fits(float width, float height) =>
        !_layout.BrokeWord && _layout.Height <= height + 0.5f && _layout.Width <= width + 0.5f;
}
