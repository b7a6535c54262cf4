namespace PacketTiles.Game.Config;

/// <summary>A parsed condition; <see cref="Index"/> is where its operator or operand starts, for errors.</summary>
internal abstract record ExpressionNode(int Index);

internal sealed record LiteralNode(object? Value, int Index) : ExpressionNode(Index);

internal sealed record VariableNode(string Name, int Index) : ExpressionNode(Index);

/// <param name="Operator">"Not", "-" or "+".</param>
internal sealed record UnaryNode(string Operator, ExpressionNode Operand, int Index) : ExpressionNode(Index);

/// <param name="Operator">"Or", "And", "Like", a comparison or an arithmetic symbol.</param>
internal sealed record BinaryNode(string Operator, ExpressionNode Left, ExpressionNode Right, int Index) : ExpressionNode(Index);

internal sealed record IsNullNode(ExpressionNode Operand, bool Negated, int Index) : ExpressionNode(Index);

internal sealed record InNode(ExpressionNode Operand, IReadOnlyList<LiteralNode> Items, int Index) : ExpressionNode(Index);

internal sealed record CallNode(string Function, IReadOnlyList<ExpressionNode> Arguments, int Index) : ExpressionNode(Index);
