using PacketTiles.Game.Foundation;
using PacketTiles.Runtime;

namespace PacketTiles.Game.Toolkit;

/// <summary>The registry's when it holds one; else found among live objects, else made on first use on a holder named "[@Name]"; not persistent.</summary>
public abstract class LazySingletonComponent<T> : Component where T : LazySingletonComponent<T>, new()
{
    #pragma warning disable IDE1006 // the game's own names, kept as they are spelled
    static T? _instance
    #pragma warning restore IDE1006
    {
        get => RunSlot<T>.Current.Value;
        set => RunSlot<T>.Current.Value = value;
    }

    public static T instance
    {
        get
        {
            if (RunServices.TryGet<T>(out var registered)) return registered;
            if (IsInstanceValid()) return _instance!;
            _instance = FindObjectOfType<T>() ?? new GameObject("[@" + typeof(T).Name + "]").AddComponent<T>();
            return _instance;
        }
    }

    public static bool IsInstanceValid() => _instance is { IsAlive: true };
}
