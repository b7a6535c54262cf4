using PacketTiles.Game.Foundation;
using PacketTiles.Runtime;

namespace PacketTiles.Game.Toolkit;

/// <summary>Only placed in the content: the first copy becomes the instance and survives screen loads; later copies remove their whole holder.</summary>
public abstract class PersistentSingletonComponent<T> : Component where T : PersistentSingletonComponent<T>
{
    /// <summary>The registry's when it holds one, else the copy placed first.</summary>
    public static T? instance => RunServices.TryGet<T>(out var registered) ? registered : Placed;

    // the base's own record, which its creation callback reads: the registry may be making this very copy
    internal static T? Placed
    {
        get => RunSlot<T>.Current.Value;
        private set => RunSlot<T>.Current.Value = value;
    }

    protected override void Awake()
    {
        if (Placed is { IsAlive: true } && Placed != this)
        {
            Destroy(gameObject);
            return;
        }
        Placed = (T)this;
        DontDestroyOnLoad(gameObject);
        Initialization();
    }

    protected virtual void Initialization() { }
}
