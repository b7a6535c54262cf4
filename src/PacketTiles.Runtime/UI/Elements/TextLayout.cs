namespace PacketTiles.Runtime;

/// <summary>One laid-out line: its top and height in pixels from the block's top, its width, and its segments.</summary>
readonly record struct TextLine(float top, float height, float width, int firstSegment, int segmentCount);

/// <summary>A piece of one line in one style: a range of the visible text at an x offset and pixel size.</summary>
readonly record struct TextSegment(int start, int length, float x, float y, float pixelSize, Color? color);

/// <summary>
/// Breaks styled text into lines no wider than a width: at spaces between words, between any two CJK
/// characters, inside a word only when it alone is too wide, and at every newline. Reused between builds
/// so that a rebuild fills the same lists.
/// </summary>
sealed class TextLayout
{
    readonly List<TextLine> _lines = new();
    readonly List<TextSegment> _segments = new();
    IRenderer _renderer = null!;
    string _text = "";
    List<TextRun> _runs = null!;
    float _basePixels;
    float _tagPixelsPerUnit;
    float _lineSpacing;

    public IReadOnlyList<TextLine> Lines => _lines;
    public IReadOnlyList<TextSegment> Segments => _segments;
    public float Width { get; private set; }
    public float Height { get; private set; }

    /// <summary>Some word had to be cut between its letters to fit the width.</summary>
    public bool BrokeWord { get; private set; }

    /// <param name="basePixels">pixel size of text outside size tags</param>
    /// <param name="tagPixelsPerUnit">pixels per canvas unit for sizes given by tags</param>
    public void Build(IRenderer renderer, string text, List<TextRun> runs, float basePixels, float tagPixelsPerUnit,
        float wrapWidth, float lineSpacing)
    {
        (_renderer, _text, _runs, _basePixels, _tagPixelsPerUnit, _lineSpacing) =
            (renderer, text, runs, basePixels, tagPixelsPerUnit, lineSpacing);
        _lines.Clear();
        _segments.Clear();
        Width = Height = 0;
        BrokeWord = false;
        var start = 0;
        while (true)
        {
            var newline = text.IndexOf('\n', start);
            var end = newline < 0 ? text.Length : newline;
            WrapHardLine(start, end > start && text[end - 1] == '\r' ? end - 1 : end, wrapWidth);
            if (newline < 0) break;
            start = newline + 1;
        }
        var last = _lines[^1];
        Height = last.top + last.height;
    }

    void WrapHardLine(int start, int end, float wrap)
    {
        var lineStart = start;
        var contentEnd = start;
        var width = 0f;
        var i = start;
        while (i < end)
        {
            var tokenEnd = TokenEnd(i, end, out var isSpace);
            var w = Measure(i, tokenEnd);
            if (!isSpace && contentEnd > lineStart && width + w > wrap)
            {
                AddLine(lineStart, contentEnd);
                lineStart = contentEnd = i;
                width = 0;
            }
            while (!isSpace && width + w > wrap && TextChars.Next(_text, i) < tokenEnd)
            {
                // the token alone is too wide: cut it after the most characters that fit (at least one)
                var cut = TextChars.Next(_text, i);
                while (cut < tokenEnd && width + Measure(i, TextChars.Next(_text, cut)) <= wrap) cut = TextChars.Next(_text, cut);
                if (cut >= tokenEnd) break;
                AddLine(lineStart, cut);
                BrokeWord = true;
                lineStart = contentEnd = i = cut;
                width = 0;
                w = Measure(i, tokenEnd);
            }
            width += w;
            i = tokenEnd;
            if (!isSpace) contentEnd = tokenEnd;
        }
        AddLine(lineStart, end);
    }

    // a run of spaces, a word, or one CJK character; closing punctuation joins the token before it
    int TokenEnd(int i, int end, out bool isSpace)
    {
        var c = TextChars.CodePointAt(_text, i);
        isSpace = TextChars.IsSpace(c);
        var j = TextChars.Next(_text, i);
        if (isSpace)
        {
            while (j < end && TextChars.IsSpace(TextChars.CodePointAt(_text, j))) j = TextChars.Next(_text, j);
            return j;
        }
        if (!TextChars.IsCjk(c))
        {
            while (j < end && TextChars.CodePointAt(_text, j) is var d && !TextChars.IsSpace(d) && !TextChars.IsCjk(d))
                j = TextChars.Next(_text, j);
        }
        while (j < end && TextChars.NoBreakBefore(TextChars.CodePointAt(_text, j))) j = TextChars.Next(_text, j);
        return j;
    }

    float Measure(int start, int end)
    {
        var width = 0f;
        foreach (var run in _runs)
        {
            var (a, b) = (Math.Max(start, run.start), Math.Min(end, run.start + run.length));
            if (a < b) width += _renderer.MeasureText(_text.AsSpan(a, b - a), PixelSize(run)).X;
        }
        return width;
    }

    float PixelSize(TextRun run) => run.size is { } size ? size * _tagPixelsPerUnit : _basePixels;

    void AddLine(int start, int end)
    {
        var first = _segments.Count;
        var x = 0f;
        var tallest = 0f;
        foreach (var run in _runs)
        {
            var (a, b) = (Math.Max(start, run.start), Math.Min(end, run.start + run.length));
            if (a >= b) continue;
            var px = PixelSize(run);
            _segments.Add(new TextSegment(a, b - a, x, 0, px, run.color));
            x += _renderer.MeasureText(_text.AsSpan(a, b - a), px).X;
            tallest = Math.Max(tallest, px);
        }
        if (tallest == 0) tallest = _basePixels;
        // mixed sizes share a bottom line
        for (var s = first; s < _segments.Count; s++) _segments[s] = _segments[s] with { y = tallest - _segments[s].pixelSize };
        var top = _lines.Count == 0 ? 0 : _lines[^1].top + _lines[^1].height * _lineSpacing;
        _lines.Add(new TextLine(top, tallest, x, first, _segments.Count - first));
        Width = Math.Max(Width, x);
    }
}
