using PacketTiles.Game.Foundation;
using PacketTiles.Runtime;

namespace PacketTiles.Game.Toolkit;

/// <summary>Only placed in the content: the first copy becomes the instance and survives screen loads; later copies remove their whole holder.</summary>
public abstract class PersistentSingletonComponent<T> : Component where T : PersistentSingletonComponent<T>
{
    public static T? instance
    {
        get => RunSlot<T>.Current.Value;
        private set => RunSlot<T>.Current.Value = value;
    }

    protected override void Awake()
    {
        if (instance is { IsAlive: true } && instance != this)
        {
            Destroy(gameObject);
            return;
        }
        instance = (T)this;
        DontDestroyOnLoad(gameObject);
        Initialization();
    }

    protected virtual void Initialization() { }
}
