using System.Text;

namespace PacketTiles.Runtime;

/// <summary>
/// The text being edited with its caret and selection anchor (UTF-16 indices that never split a surrogate
/// pair), and the edits an input field makes. Each edit says whether the text changed.
/// </summary>
sealed class EditBuffer
{
    public string Text { get; private set; } = "";
    public int Caret { get; private set; }
    public int Anchor { get; private set; }

    public int SelectionStart => Math.Min(Caret, Anchor);
    public int SelectionEnd => Math.Max(Caret, Anchor);
    public bool HasSelection => Caret != Anchor;
    public string SelectedText => Text[SelectionStart..SelectionEnd];

    public void MoveTo(int index, bool extend)
    {
        Caret = Math.Clamp(index, 0, Text.Length);
        if (!extend) Anchor = Caret;
    }

    public void SelectAll()
    {
        Anchor = 0;
        Caret = Text.Length;
    }

    /// <summary>One character left; without Shift a selection collapses to its start instead.</summary>
    public void Left(bool extend) =>
        MoveTo(HasSelection && !extend ? SelectionStart : Caret > 0 ? TextChars.Previous(Text, Caret) : 0, extend);

    public void Right(bool extend) =>
        MoveTo(HasSelection && !extend ? SelectionEnd : Caret < Text.Length ? TextChars.Next(Text, Caret) : Caret, extend);

    public bool Backspace()
    {
        if (HasSelection) return DeleteSelection();
        if (Caret == 0) return false;
        Remove(TextChars.Previous(Text, Caret), Caret);
        return true;
    }

    public bool Delete()
    {
        if (HasSelection) return DeleteSelection();
        if (Caret >= Text.Length) return false;
        Remove(Caret, TextChars.Next(Text, Caret));
        return true;
    }

    public bool DeleteSelection()
    {
        if (!HasSelection) return false;
        Remove(SelectionStart, SelectionEnd);
        return true;
    }

    /// <summary>
    /// Replaces the selection with the characters of <paramref name="input"/> that the content type takes,
    /// while the text stays within <paramref name="limit"/> characters as the player counts them (0: no limit).
    /// </summary>
    public bool Insert(string input, ContentType type, int limit)
    {
        var changed = DeleteSelection();
        var builder = new StringBuilder(Text);
        var count = TextChars.Count(Text);
        var at = Caret;
        for (var i = 0; i < input.Length && (limit <= 0 || count < limit); i = TextChars.Next(input, i))
        {
            var c = ContentFilter.Accept(TextChars.CodePointAt(input, i), type, builder.ToString(), at);
            if (c < 0) continue;
            var piece = char.ConvertFromUtf32(c);
            builder.Insert(at, piece);
            at += piece.Length;
            count++;
        }
        if (at == Caret) return changed;
        Text = builder.ToString();
        MoveTo(at, false);
        return true;
    }

    public void Clear()
    {
        Text = "";
        MoveTo(0, false);
    }

    void Remove(int start, int end)
    {
        Text = Text.Remove(start, end - start);
        MoveTo(start, false);
    }
}
