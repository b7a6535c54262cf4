/*
 * Carries out arithmetic, comparison and negation on values whose types are known only at run
 * time. The evaluator calls it for operator nodes, and the parser uses Negate for signed literals
 * in an In list. Operands are checked for null first, then for type, and only then computed.
 * Mismatched types, overflow and division by zero all become an ExpressionException at the
 * operator's index.
 */
namespace PacketTiles.Game.Config;

/// <summary>
/// The typed operators of conditions. Numbers are 32-bit integers, 64-bit integers or decimals, and an operation
/// works on the wider of its two operands; a null operand gives null.
/// </summary>
internal static class ExpressionOperators
{
    /// <summary>The kind of a value as the messages name it, with its article: "a truth value".</summary>
    public static string TypeName(object? value) => value switch
    {
        null => "Null",
        bool => "a truth value",
        int => "a 32-bit integer",
        long => "a 64-bit integer",
        decimal => "a decimal",
        string => "a string",
        _ => "a " + value.GetType().Name,
    };

    /// <summary>
    /// Truth values do not count as numbers, so True + 1 is a mismatch.
    /// </summary>
    public static bool IsNumber(object? value) => value is int or long or decimal;

    public static object? Arithmetic(string op, object? left, object? right, ConditionText condition, int index)
    {
        if (left is null || right is null)
            return null;
        // Only + joins strings; a string beside a number is refused rather than converted.
        if (op == "+" && left is string a && right is string b)
            return a + b;
        if (!IsNumber(left) || !IsNumber(right))
            throw Mismatch(op, left, right, condition, index);
        try
        {
            // a quotient keeps its fraction: 7 / 2 is 3.5, as a reader of the condition would expect
            if (op == "/" || left is decimal || right is decimal)
                return Decimal(op, Convert.ToDecimal(left), Convert.ToDecimal(right));
            // Integers are computed in 64 bits, then narrowed with a check if both operands were
            // 32-bit. So 2147483647 + 1 fails when both are 32-bit, but gives 2147483648 when
            // either is 64-bit.
            var wide = Integer(op, Convert.ToInt64(left), Convert.ToInt64(right));
            return left is int && right is int ? checked((int)wide) : (object)wide;
        }
        catch (Exception e) when (e is OverflowException or DivideByZeroException)
        {
            throw condition.Error(index, $"{op} fails: {e.Message}");
        }
    }

    /// <summary>
    /// Division does not arrive here, as Arithmetic sends it to Decimal, so the last arm stands for
    /// % alone. A remainder takes the sign of its left operand: -7 % 3 is -1.
    /// </summary>
    static long Integer(string op, long x, long y) => op switch
    {
        "+" => checked(x + y),
        "-" => checked(x - y),
        "*" => checked(x * y),
        _ => x % y,
    };

    static decimal Decimal(string op, decimal x, decimal y) => op switch
    {
        "+" => x + y,
        "-" => x - y,
        "*" => x * y,
        "/" => x / y,
        _ => x % y,
    };

    /// <summary>
    /// Comparing with null gives null even for =, so "x = Null" is never true and Is Null is the
    /// test to use.
    /// </summary>
    public static object? Compare(string op, object? left, object? right, ConditionText condition, int index)
    {
        if (left is null || right is null)
            return null;
        int order;
        // Decimal holds each 64-bit integer exactly, so mixed kinds compare by value and 3 = 3.0
        // is true. Strings compare without regard to letter case.
        if (IsNumber(left) && IsNumber(right))
            order = Convert.ToDecimal(left).CompareTo(Convert.ToDecimal(right));
        else if (left is string a && right is string b)
            order = string.Compare(a, b, StringComparison.OrdinalIgnoreCase);
        else if (left is bool x && right is bool y)
            order = op is "=" or "<>" ? (x == y ? 0 : 1) : throw condition.Error(index, $"truth values are compared only with = or <>, not {op}");
        else
            throw Mismatch(op, left, right, condition, index);
        return op switch
        {
            "=" => order == 0,
            "<>" => order != 0,
            "<" => order < 0,
            ">" => order > 0,
            "<=" => order <= 0,
            _ => order >= 0,
        };
    }

    /// <summary>
    /// The checks matter for the lowest integer of each width, which has no positive counterpart
    /// and would otherwise wrap back to itself.
    /// </summary>
    public static object? Negate(object? value, ConditionText condition, int index)
    {
        try
        {
            return value switch
            {
                null => null,
                int i => checked(-i),
                long l => checked(-l),
                decimal d => -d,
                _ => throw condition.Error(index, $"- cannot take {TypeName(value)}"),
            };
        }
        catch (OverflowException e)
        {
            throw condition.Error(index, $"- fails: {e.Message}");
        }
    }

    public static ExpressionException Mismatch(string op, object? left, object? right, ConditionText condition, int index) =>
        condition.Error(index, $"{op} cannot combine {TypeName(left)} with {TypeName(right)}");
}
