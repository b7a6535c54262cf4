using System.Data.Common;
using Dapper;

namespace PacketTiles.Server.Storage;

/// <summary>Reads a statement's result as Dapper maps it: columns to the members of their names.</summary>
internal static class Rows
{
    /// <summary>The first row, or the default when there is none; <paramref name="single"/> demands exactly one.</summary>
    public static T? First<T>(DbDataReader reader, bool single)
    {
        if (!reader.Read())
        {
            return single ? throw new InvalidOperationException("the statement returned no row") : default;
        }
        var row = As<T>(reader.GetRowParser(typeof(T))(reader));
        if (single && reader.Read())
        {
            throw new InvalidOperationException("the statement returned more than one row");
        }
        return row;
    }

    /// <summary>Every row, in the result's order.</summary>
    public static IReadOnlyList<T> All<T>(DbDataReader reader)
    {
        var rows = new List<T>();
        Func<DbDataReader, object>? parse = null;
        while (reader.Read())
        {
            parse ??= reader.GetRowParser(typeof(T));
            rows.Add(As<T>(parse(reader))!);
        }
        return rows;
    }

    /// <summary>A mapped value as <typeparamref name="T"/>; a single column of another number type is converted.</summary>
    private static T? As<T>(object? value) => value switch
    {
        null => default,
        T row => row,
        _ => (T)Convert.ChangeType(value, Nullable.GetUnderlyingType(typeof(T)) ?? typeof(T), System.Globalization.CultureInfo.InvariantCulture),
    };
}
