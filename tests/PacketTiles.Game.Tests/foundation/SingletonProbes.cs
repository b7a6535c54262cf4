using PacketTiles.Game.Foundation;
using PacketTiles.Game.Toolkit;
using PacketTiles.Runtime;

namespace PacketTiles.Game.Tests.Foundation;

/// <summary>One derived class per singleton base; <c>Hooks</c> counts the runs of the base's hook for the derived class.</summary>
public interface IHookProbe
{
    int Hooks { get; }
}

public sealed class AppProbe : SingletonComponent<AppProbe>, IHookProbe
{
    public int Hooks { get; private set; }
    protected override void AwakeValidly() => Hooks++;
}

public sealed class GuardedProbe : GuardedSingletonComponent<GuardedProbe>;

public sealed class LazyProbe : LazySingletonComponent<LazyProbe>;

public sealed class ManualProbe : ManualSingletonComponent<ManualProbe>, IHookProbe
{
    public int Hooks { get; private set; }
    protected override void Initialization() => Hooks++;
}

public sealed class PersistentProbe : PersistentSingletonComponent<PersistentProbe>, IHookProbe
{
    public int Hooks { get; private set; }
    protected override void Initialization() => Hooks++;
}

/// <summary>A singleton component base as a test sees it: place a copy, read the accessor, count the live copies.</summary>
public sealed record SingletonBase(Func<GameObject, Component> Place, Func<Component?> Read, Func<int> LiveCopies)
{
    public static readonly IReadOnlyDictionary<string, SingletonBase> All = new Dictionary<string, SingletonBase>
    {
        ["app"] = Of(h => h.AddComponent<AppProbe>(), () => AppProbe.Instance),
        ["guarded"] = Of(h => h.AddComponent<GuardedProbe>(), () => GuardedProbe.Instance),
        ["lazy"] = Of(h => h.AddComponent<LazyProbe>(), () => LazyProbe.instance),
        ["manual"] = Of(h => h.AddComponent<ManualProbe>(), () => ManualProbe.instance),
        ["persistent"] = Of(h => h.AddComponent<PersistentProbe>(), () => PersistentProbe.instance),
    };

    static SingletonBase Of<T>(Func<GameObject, T> place, Func<T?> read) where T : Component =>
        new(place, read, () => World.Current.FindObjectsOfType<T>().Count);
}
