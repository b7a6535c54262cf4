using PacketTiles.Game.Foundation;

namespace PacketTiles.Game.Toolkit;

/// <summary>The toolkit's plain singleton: the registry's when it holds one, else one per run, made when it is first used.</summary>
public abstract class Singleton<T> where T : Singleton<T>, new()
{
    public static T instance => RunServices.TryGet<T>(out var registered) ? registered : GameRun.Current.State<T>();
}

/// <summary>A plain singleton: the registry's when it holds one, else made on the first read of <see cref="instance"/> in a run.</summary>
public abstract class ManualSingleton<T> where T : ManualSingleton<T>, new()
{
    public static T instance => RunServices.TryGet<T>(out var registered) ? registered : GameRun.Current.State<T>();
}
