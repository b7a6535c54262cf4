using System.Reflection;

namespace PacketTiles.Game.Foundation;

public static partial class GameUtils
{
    /// <summary>
    /// A loaded type by its qualified name, or failing that by its simple name; the first in assembly load order wins.
    /// </summary>
    public static Type? GetClassByName(string typeName)
    {
        var types = AppDomain.CurrentDomain.GetAssemblies().SelectMany(LoadableTypes).ToList();
        return types.Find(t => t.FullName == typeName) ?? types.Find(t => string.Equals(t.Name, typeName, StringComparison.Ordinal));
    }

    // an assembly whose dependencies are missing still yields the types that did load
    static IEnumerable<Type> LoadableTypes(Assembly assembly)
    {
        try
        {
            return assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            return e.Types.OfType<Type>();
        }
    }
}
