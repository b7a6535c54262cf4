using System.Reflection;
using System.Text.Json;
using System.Text.RegularExpressions;

namespace PacketTiles.Protocol.Config;

/// <summary>
/// What is wrong with a configuration document, in the words an operator edits it in: the field by its path
/// and what it must hold there.
/// </summary>
internal static partial class ReadProblem
{
    /// <summary>The reader's failure: invalid JSON, or the field whose value is of another kind than the record's.</summary>
    public static string Describe(Type root, string text, JsonException e)
    {
        if (!IsJson(text))
            return "not valid JSON: " + e.Message;
        if (e.Path is not { } path || TypeAt(root, path) is not { } expected)
            return e.Message;
        var line = e.LineNumber is { } number ? $" (line {number + 1})" : "";
        var at = path == "$" ? "the document" : path["$.".Length..];
        return $"{at} must be {Kind(expected)}{line}";
    }

    /// <summary>What the reader lets through but the game cannot use: a null entry of a list, a number beyond its field; null when there is none.</summary>
    public static string? Unusable(object record, string at)
    {
        foreach (var field in record.GetType().GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            if (Value(field.GetValue(record), at + field.Name) is { } problem)
                return problem;
        }
        return null;
    }

    // a field's own null is its default or one the record allows (the reader refuses the others): only what it holds counts
    static string? Value(object? value, string at) => value switch
    {
        float f when !float.IsFinite(f) => TooLarge(at),
        double d when !double.IsFinite(d) => TooLarge(at),
        null or string => null,
        Array list => Entries(list, at),
        _ when value.GetType().IsClass => Unusable(value, at + "."),
        _ => null,
    };

    static string? Entries(Array list, string at)
    {
        for (var i = 0; i < list.Length; i++)
        {
            var entryAt = $"{at}[{i}]";
            var entry = list.GetValue(i);
            if (entry is null)
                return $"{entryAt} must be {Kind(list.GetType().GetElementType()!)}, not null";
            if (Value(entry, entryAt) is { } problem)
                return problem;
        }
        return null;
    }

    static string TooLarge(string at) => $"{at} must be a number from -3.4e38 to 3.4e38";

    /// <summary>The type the record holds at a reader's path such as <c>$.configs[0].adConfigs[1].loadTimeout</c>; null when the path leads nowhere.</summary>
    static Type? TypeAt(Type root, string path)
    {
        var type = root;
        var read = 1;
        foreach (Match step in PathStep().Matches(path, 1))
        {
            if (step.Index != read)
                return null;
            read += step.Length;
            type = step.Groups["field"].Success
                ? type.GetField(step.Groups["field"].Value, BindingFlags.Public | BindingFlags.Instance)?.FieldType
                : type.GetElementType();
            if (type is null)
                return null;
        }
        return read == path.Length ? type : null;
    }

    static string Kind(Type type)
    {
        type = Nullable.GetUnderlyingType(type) ?? type;
        if (type == typeof(bool))
            return "true or false";
        if (type == typeof(int) || type == typeof(long))
            return "a whole number";
        if (type == typeof(float) || type == typeof(double))
            return "a number";
        if (type == typeof(string))
            return "a text in quotes";
        return type.IsArray ? "a list" : "a JSON object";
    }

    static bool IsJson(string text)
    {
        try
        {
            using var _ = JsonDocument.Parse(text);
            return true;
        }
        catch (JsonException)
        {
            return false;
        }
    }

    [GeneratedRegex(@"\.(?<field>[A-Za-z_][A-Za-z0-9_]*)|\[\d+\]")]
    private static partial Regex PathStep();
}
