namespace PacketTiles.Game.Config;

/// <summary>A condition that cannot be decided: bad text, unknown name, type mismatch or a reserved name.</summary>
public sealed class ExpressionException(string condition, int? position, string detail)
    : Exception(Describe(condition, position, detail))
{
    /// <summary>The condition as the document gave it.</summary>
    public string Condition { get; } = condition;

    /// <summary>1-based position in the condition after the rewrite of &amp;&amp;, || and !; null when no place in the text is at fault.</summary>
    public int? Position { get; } = position;

    public string Detail { get; } = detail;

    static string Describe(string condition, int? position, string detail)
    {
        var rewritten = EvalUtils.Rewrite(condition);
        var readAs = rewritten == condition ? "" : $" (read as \"{rewritten}\")";
        var where = position is { } p ? $" at position {p}" : "";
        return $"Condition \"{condition}\"{readAs} rejected{where}: {detail}";
    }
}
