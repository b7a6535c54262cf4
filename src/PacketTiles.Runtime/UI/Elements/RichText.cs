using System.Text;

namespace PacketTiles.Runtime;

/// <summary>A stretch of visible text in one style: a size in canvas units and a colour, or null for the element's own.</summary>
public readonly record struct TextRun(int start, int length, int? size, Color? color);

/// <summary>
/// Reads the rich-text tags &lt;size=N&gt; and &lt;color=#RRGGBB&gt; (or #RRGGBBAA) with their closing tags, nested.
/// Anything else that looks like a tag, and a closing tag with nothing open, stays as visible text.
/// </summary>
public static class RichText
{
    /// <summary>The visible text; <paramref name="runs"/> is filled with its styled stretches in order.</summary>
    public static string Parse(string source, List<TextRun> runs)
    {
        runs.Clear();
        // most texts hold no tag at all: they are their own visible text, with nothing to allocate
        if (!source.Contains('<'))
        {
            AddRun(runs, 0, source.Length, (null, null));
            return source;
        }
        var visible = new StringBuilder(source.Length);
        var sizes = new List<int>();
        var colors = new List<Color>();
        var runStart = 0;
        for (var i = 0; i < source.Length; i++)
        {
            var close = source[i] == '<' ? source.IndexOf('>', i + 1) : -1;
            if (close < 0 || !Apply(source.AsSpan(i + 1, close - i - 1), sizes, colors, out var before))
            {
                visible.Append(source[i]);
                continue;
            }
            // the style changed: the text so far belongs to the style before the tag
            AddRun(runs, runStart, visible.Length, before);
            runStart = visible.Length;
            i = close;
        }
        AddRun(runs, runStart, visible.Length, (Top(sizes), TopColor(colors)));
        return visible.ToString();
    }

    static bool Apply(ReadOnlySpan<char> tag, List<int> sizes, List<Color> colors, out (int? size, Color? color) before)
    {
        before = (Top(sizes), TopColor(colors));
        if (tag.SequenceEqual("/size")) return Pop(sizes);
        if (tag.SequenceEqual("/color")) return Pop(colors);
        if (tag.StartsWith("size=") && int.TryParse(tag[5..], System.Globalization.NumberStyles.None, null, out var size) && size > 0)
        {
            sizes.Add(size);
            return true;
        }
        if (tag.StartsWith("color=") && Color.TryParseHex(tag[6..], out var color))
        {
            colors.Add(color);
            return true;
        }
        return false;
    }

    static bool Pop<T>(List<T> stack)
    {
        if (stack.Count == 0) return false;
        stack.RemoveAt(stack.Count - 1);
        return true;
    }

    static int? Top(List<int> sizes) => sizes.Count > 0 ? sizes[^1] : null;
    static Color? TopColor(List<Color> colors) => colors.Count > 0 ? colors[^1] : null;

    static void AddRun(List<TextRun> runs, int start, int end, (int? size, Color? color) style)
    {
        if (end <= start) return;
        if (runs.Count > 0 && runs[^1] is var last && last.size == style.size && last.color == style.color && last.start + last.length == start)
            runs[^1] = last with { length = last.length + end - start };
        else
            runs.Add(new TextRun(start, end - start, style.size, style.color));
    }
}
