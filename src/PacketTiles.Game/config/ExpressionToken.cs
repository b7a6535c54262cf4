namespace PacketTiles.Game.Config;

internal enum TokenKind
{
    Number,
    String,
    Name,
    Keyword,
    Symbol,
    End,
}

/// <param name="Text">The token as written.</param>
/// <param name="Index">0-based index into the rewritten condition.</param>
/// <param name="Value">A literal's value, a name without brackets, a keyword in its canonical spelling, a symbol.</param>
internal readonly record struct Token(TokenKind Kind, string Text, int Index, object? Value = null)
{
    public bool Is(string word) => Kind is TokenKind.Symbol or TokenKind.Keyword && (string)Value! == word;

    public string Describe() => Kind == TokenKind.End ? "end of condition" : $"\"{Text}\"";
}
