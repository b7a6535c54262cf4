using System.Collections.Concurrent;
using System.Data;
using System.Data.Common;
using System.Reflection;

namespace PacketTiles.Server.Storage;

/// <summary>A statement's arguments: the public properties of an object, each bound as the parameter of its name.</summary>
internal static class Arguments
{
    private static readonly ConcurrentDictionary<Type, PropertyInfo[]> Properties = new();

    public static PropertyInfo[] Of(Type type) =>
        Properties.GetOrAdd(type, t => t.GetProperties(BindingFlags.Public | BindingFlags.Instance));

    /// <summary>A parameter for <paramref name="property"/>, typed by its declared type so a null still has a type.</summary>
    public static DbParameter Describe(DbParameter parameter, PropertyInfo property)
    {
        parameter.ParameterName = "@" + property.Name;
        if (DbTypeOf(property.PropertyType) is { } dbType)
        {
            parameter.DbType = dbType;
        }
        return parameter;
    }

    public static object Value(PropertyInfo property, object args) => property.GetValue(args) ?? DBNull.Value;

    private static DbType? DbTypeOf(Type type) => (Nullable.GetUnderlyingType(type) ?? type) switch
    {
        var t when t == typeof(string) => DbType.String,
        var t when t == typeof(long) => DbType.Int64,
        var t when t == typeof(int) => DbType.Int32,
        var t when t == typeof(bool) => DbType.Boolean,
        var t when t == typeof(double) => DbType.Double,
        var t when t == typeof(byte[]) => DbType.Binary,
        _ => null,
    };
}
