using PacketTiles.Game.Foundation;
using PacketTiles.Runtime;

namespace PacketTiles.Game.Toolkit;

/// <summary>The registry's when it holds one; else found among live objects, else made on first use on a holder named "[@Name]"; not persistent.</summary>
public abstract class LazySingletonComponent<T> : Component where T : LazySingletonComponent<T>, new()
{
    static T? _instance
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
