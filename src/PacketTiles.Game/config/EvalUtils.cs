using System.Globalization;
using PacketTiles.Game.Foundation;
using PacketTiles.Runtime;

namespace PacketTiles.Game.Config;

/// <summary>Decides the conditions that configuration documents carry, such as <c>tipCondition</c>.</summary>
public static class EvalUtils
{
    const string RandName = "RAND";
    const string ResultName = "RESULT";

    /// <summary>
    /// Evaluates <paramref name="expression"/> over the named values (bool, 64-bit integer, or anything that converts
    /// to a 32-bit integer) plus <c>RAND</c>, a draw from 0 to 99 made afresh for this call.
    /// </summary>
    /// <param name="values">Logged and defined in their enumeration order.</param>
    /// <param name="random">Source of <c>RAND</c>; the run's <see cref="GameRandom"/> when none is given.</param>
    /// <exception cref="ExpressionException">The condition does not parse, names an unknown variable, mixes types,
    /// uses a reserved name or does not give a truth value.</exception>
    public static bool EvalExpression(string expression, IEnumerable<KeyValuePair<string, object>> values, Random? random = null)
    {
        var condition = new ConditionText(expression, Rewrite(expression));
        var variables = new Dictionary<string, object>(StringComparer.OrdinalIgnoreCase);
        foreach (var (name, value) in values)
        {
            Log.Info("key=" + name + ", value=" + Convert.ToString(value, CultureInfo.InvariantCulture));
            Define(variables, name, value, condition);
        }
        variables[RandName] = (random ?? GameRandom.Current).Next(0, 100);

        var tree = ExpressionParser.Parse(condition, variables);
        var result = new ExpressionEvaluator(condition, variables).Evaluate(tree);
        return result as bool?
            ?? throw condition.Error(tree.Index, $"{ResultName} must be a truth value, not {ExpressionOperators.TypeName(result)}");
    }

    /// <summary>The word form of the C-like operators, by plain replacement over the whole text (quoted strings included).</summary>
    internal static string Rewrite(string expression) =>
        expression.Replace("&&", "And", StringComparison.Ordinal)
            .Replace("||", "Or", StringComparison.Ordinal)
            .Replace("!", "Not ", StringComparison.Ordinal);

    static void Define(Dictionary<string, object> variables, string name, object value, ConditionText condition)
    {
        if (string.Equals(name, RandName, StringComparison.OrdinalIgnoreCase) || string.Equals(name, ResultName, StringComparison.OrdinalIgnoreCase))
            throw condition.Error($"the name \"{name}\" is reserved");
        if (variables.ContainsKey(name))
            throw condition.Error($"the name \"{name}\" is given twice (names ignore letter case)");
        variables[name] = value switch
        {
            bool or long => value,
            _ => ToInt32(name, value, condition),
        };
    }

    static int ToInt32(string name, object value, ConditionText condition)
    {
        try
        {
            return Convert.ToInt32(value, CultureInfo.InvariantCulture);
        }
        catch (Exception e) when (e is FormatException or InvalidCastException or OverflowException)
        {
            throw condition.Error($"the value of \"{name}\" is not a 32-bit integer: {e.Message}");
        }
    }
}
