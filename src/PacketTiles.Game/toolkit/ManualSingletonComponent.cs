using PacketTiles.Game.Foundation;
using PacketTiles.Runtime;

namespace PacketTiles.Game.Toolkit;

/// <summary>Only placed in the content: the first copy to be created is the instance; later copies are ignored.</summary>
public abstract class ManualSingletonComponent<T> : Component where T : ManualSingletonComponent<T>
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
        if (Placed != null) return;
        Placed = (T)this;
        Initialization();
    }

    protected override void OnDestroy()
    {
        if (Placed == this) Placed = null;
    }

    protected virtual void Initialization() { }
}
