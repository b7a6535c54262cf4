using System.Diagnostics.CodeAnalysis;
using Microsoft.Extensions.DependencyInjection;
using PacketTiles.Runtime;

namespace PacketTiles.Game.Foundation;

/// <summary>
/// The current world's registry as the static accessors read it: a registered type comes from the registry
/// (which refuses a read before the type was made), and only a type it does not hold is the accessor's own. While
/// the registry makes a type, that type's creation callbacks on the making thread read the accessor's own record.
/// </summary>
public static class RunServices
{
    public static bool TryGet<T>([NotNullWhen(true)] out T? service) where T : class
    {
        service = null;
        // a report arriving after its run ended finds no registry, as it finds no live objects
        if (!World.IsActive || World.Current.IsDisposed) return false;
        var registry = World.Current.Services;
        if (!registry.GetRequiredService<IServiceProviderIsService>().IsService(typeof(T))) return false;
        if (registry.GetService<RunServiceGate>()?.IsMakingHere(typeof(T)) == true) return false;
        service = registry.GetRequiredService<T>();
        return true;
    }
}
