/*
 * Walks the tree that ExpressionParser built and computes a value for each node from the bottom
 * up. Evaluate picks the rule by node type and calls itself for the operands; typed work goes to
 * ExpressionOperators and calls go to ExpressionFunctions. The variables must be the ones the
 * parser resolved names against, because they are looked up here without a further check. Type
 * errors surface as an ExpressionException carrying the node's index.
 */
namespace PacketTiles.Game.Config;

/// <summary>Evaluates a parsed condition over its variables; Null stands for an unknown truth value, as in SQL.</summary>
internal sealed class ExpressionEvaluator(ConditionText condition, IReadOnlyDictionary<string, object> variables)
{
    public object? Evaluate(ExpressionNode node) => node switch
    {
        LiteralNode literal => literal.Value,
        VariableNode variable => variables[variable.Name],
        UnaryNode { Operator: "Not" } not => Not(Evaluate(not.Operand), not.Index),
        UnaryNode { Operator: "-" } minus => ExpressionOperators.Negate(Evaluate(minus.Operand), condition, minus.Index),
        UnaryNode plus => Plus(Evaluate(plus.Operand), plus.Index),
        BinaryNode binary => Binary(binary),
        IsNullNode isNull => (Evaluate(isNull.Operand) is null) != isNull.Negated,
        InNode @in => In(@in),
        CallNode call => ExpressionFunctions.Invoke(call.Function, call.Arguments.Select(Evaluate).ToArray(), condition, call.Index),
        _ => throw new InvalidOperationException($"no evaluation for {node.GetType().Name}"),
    };

    /// <summary>
    /// Both sides are computed before the operator is looked at, so nothing is short-circuited: in
    /// "x = 0 Or 1 / x &gt; 2" an x of 0 still fails on the division.
    /// </summary>
    object? Binary(BinaryNode node)
    {
        var left = Evaluate(node.Left);
        var right = Evaluate(node.Right);
        return node.Operator switch
        {
            "And" or "Or" => Logic(node.Operator, left, right, node.Index),
            "Like" => Like(left, right, node.Index),
            "=" or "<>" or "<" or ">" or "<=" or ">=" => ExpressionOperators.Compare(node.Operator, left, right, condition, node.Index),
            _ => ExpressionOperators.Arithmetic(node.Operator, left, right, condition, node.Index),
        };
    }

    /// <summary>
    /// The decisive value is true for Or and false for And. Null And False is therefore False,
    /// while Null And True stays null.
    /// </summary>
    object? Logic(string op, object? left, object? right, int index)
    {
        if (left is not (bool or null) || right is not (bool or null))
            throw ExpressionOperators.Mismatch(op, left, right, condition, index);
        var decisive = op == "Or";
        // a decisive side settles it even when the other is unknown
        if (Equals(left, decisive) || Equals(right, decisive))
            return decisive;
        return left is null || right is null ? null : !decisive;
    }

    object? Not(object? value, int index) => value switch
    {
        null => null,
        bool b => !b,
        _ => throw condition.Error(index, $"Not takes a truth value, not {ExpressionOperators.TypeName(value)}"),
    };

    object? Plus(object? value, int index) =>
        value is null || ExpressionOperators.IsNumber(value)
            ? value
            : throw condition.Error(index, $"+ takes a number, not {ExpressionOperators.TypeName(value)}");

    /// <summary>
    /// A null item never matches, since Compare then gives null rather than true. Items are tried
    /// in order up to the first match, so 1 In (1, 'a') is true but 2 In (1, 'a') fails on the
    /// string.
    /// </summary>
    object? In(InNode node)
    {
        var value = Evaluate(node.Operand);
        if (value is null)
            return null;
        return node.Items.Any(item => ExpressionOperators.Compare("=", value, item.Value, condition, node.Index) is true);
    }

    object? Like(object? value, object? pattern, int index)
    {
        if (value is null || pattern is null)
            return null;
        if (value is not string text || pattern is not string wildcard)
            throw ExpressionOperators.Mismatch("Like", value, pattern, condition, index);
        // One wildcard is cut from each end, the start first. A lone "*" thus leaves an empty core
        // with only the start open, and EndsWith on an empty text accepts every string.
        var open = wildcard.Length > 0 && wildcard[0] is '*' or '%';
        var core = open ? wildcard[1..] : wildcard;
        var openEnd = core.Length > 0 && core[^1] is '*' or '%';
        core = openEnd ? core[..^1] : core;
        if (core.IndexOfAny(['*', '%']) >= 0)
            throw condition.Error(index, $"the pattern '{wildcard}' has a wildcard inside; only the start and end may have one");
        const StringComparison ignoreCase = StringComparison.OrdinalIgnoreCase;
        return (open, openEnd) switch
        {
            (true, true) => text.Contains(core, ignoreCase),
            (true, false) => text.EndsWith(core, ignoreCase),
            (false, true) => text.StartsWith(core, ignoreCase),
            _ => text.Equals(core, ignoreCase),
        };
    }
}
