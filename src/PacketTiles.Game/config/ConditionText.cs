namespace PacketTiles.Game.Config;

/// <summary>A condition as written and as rewritten into word form; makes the errors that name it.</summary>
internal sealed record ConditionText(string Original, string Rewritten)
{
    /// <param name="index">0-based index into <see cref="Rewritten"/>.</param>
    public ExpressionException Error(int index, string detail) => new(Original, index + 1, detail);

    public ExpressionException Error(string detail) => new(Original, null, detail);
}
