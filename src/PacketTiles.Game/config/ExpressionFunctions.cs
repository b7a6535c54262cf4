/*
 * Holds the table of callable functions and runs them. The parser uses Find to resolve a name and
 * check the argument count; the evaluator later passes the computed arguments to Invoke. Invoke
 * relies on that check, since it indexes the arguments without testing their number. Failures
 * leave as an ExpressionException placed at the call.
 */
using System.Globalization;

namespace PacketTiles.Game.Config;

internal sealed record ExpressionFunction(string Name, int Arity);

/// <summary>The functions a condition may call. A null argument where a value is worked on gives null.</summary>
internal static class ExpressionFunctions
{
    /// <summary>
    /// Adding a function takes an entry here and a case in Invoke; a name without a case would fall
    /// through to Convert. The arity must be at least 1, because Invoke reads the first argument at
    /// once.
    /// </summary>
    static readonly ExpressionFunction[] All =
    [
        new("Abs", 1), new("IIf", 3), new("IsNull", 2), new("Len", 1), new("Trim", 1), new("Substring", 3), new("Convert", 2),
    ];

    static readonly Dictionary<string, Type> ConvertTargets = new()
    {
        ["System.Int32"] = typeof(int),
        ["System.Int64"] = typeof(long),
        ["System.Boolean"] = typeof(bool),
        ["System.String"] = typeof(string),
    };

    /// <summary>
    /// The lookup ignores letter case, but the record returned carries the table's spelling, which
    /// Invoke matches exactly.
    /// </summary>
    public static ExpressionFunction? Find(string name) =>
        Array.Find(All, f => string.Equals(f.Name, name, StringComparison.OrdinalIgnoreCase));

    public static object? Invoke(string name, object?[] args, ConditionText condition, int index)
    {
        var arg = args[0];
        switch (name)
        {
            // IIf and IsNull accept a null first argument, so they come before the general null
            // exit. A null condition picks the third argument. Both branches have already been
            // evaluated, so IIf cannot shield a failing one.
            case "IIf":
                return arg is bool chosen ? (chosen ? args[1] : args[2])
                    : arg is null ? args[2]
                    : throw Wrong(name, "a truth value", arg, condition, index);
            case "IsNull":
                return arg ?? args[1];
        }
        // Later arguments go unchecked in this case: Convert(Null, 'x') gives null, not an error
        // about the type name.
        if (arg is null)
            return null;
        try
        {
            return name switch
            {
                "Abs" => arg switch
                {
                    int i => Math.Abs(i),
                    long l => Math.Abs(l),
                    decimal d => Math.Abs(d),
                    _ => throw Wrong(name, "a number", arg, condition, index),
                },
                "Len" => Text(name, arg, condition, index).Length,
                "Trim" => Text(name, arg, condition, index).Trim(),
                "Substring" => Substring(Text(name, arg, condition, index), args[1], args[2], condition, index),
                _ => Convert(arg, args[1], condition, index),
            };
        }
        catch (Exception e) when (e is OverflowException or FormatException or InvalidCastException)
        {
            throw condition.Error(index, $"{name} fails: {e.Message}");
        }
    }

    static string Text(string name, object value, ConditionText condition, int index) =>
        value as string ?? throw Wrong(name, "a string", value, condition, index);

    /// <summary>
    /// The start counts from 1. On 'abcd', start 2 and length 3 give 'bcd' because 2 - 1 + 3 is 4,
    /// the text's length; length 4 would reach 5 and is refused.
    /// </summary>
    static string Substring(string text, object? start, object? length, ConditionText condition, int index)
    {
        if (start is not (int or long) || length is not (int or long))
            throw condition.Error(index, $"Substring takes integers for its start and length, not {ExpressionOperators.TypeName(start)} and {ExpressionOperators.TypeName(length)}");
        var from = System.Convert.ToInt64(start);
        var count = System.Convert.ToInt64(length);
        if (from < 1 || count < 0 || from - 1 + count > text.Length)
            throw condition.Error(index, $"Substring from {from} for {count} lies outside a text of length {text.Length}");
        return text.Substring((int)from - 1, (int)count);
    }

    static object Convert(object value, object? typeName, ConditionText condition, int index)
    {
        if (typeName is not string name || !ConvertTargets.TryGetValue(name, out var type))
            throw condition.Error(index, $"Convert takes one of the type names {string.Join(", ", ConvertTargets.Keys)}");
        // A decimal turned into an integer is rounded to the nearest, halves to even: 2.5 becomes
        // 2 and 3.5 becomes 4.
        return System.Convert.ChangeType(value, type, CultureInfo.InvariantCulture);
    }

    static ExpressionException Wrong(string name, string expected, object value, ConditionText condition, int index) =>
        condition.Error(index, $"{name} takes {expected}, not {ExpressionOperators.TypeName(value)}");
}
