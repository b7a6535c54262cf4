using PacketTiles.Game.Foundation;
using PacketTiles.Runtime;

namespace PacketTiles.Game.Toolkit;

/// <summary>Only placed in the content: the first copy to be created is the instance; later copies are ignored.</summary>
public abstract class ManualSingletonComponent<T> : Component where T : ManualSingletonComponent<T>
{
    public static T? instance
    {
        get => RunSlot<T>.Current.Value;
        private set => RunSlot<T>.Current.Value = value;
    }

    protected override void Awake()
    {
        if (instance != null) return;
        instance = (T)this;
        Initialization();
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    protected virtual void Initialization() { }
}
