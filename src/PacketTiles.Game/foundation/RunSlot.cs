namespace PacketTiles.Game.Foundation;

/// <summary>One value kept for the current run, where a static field would outlive it.</summary>
public sealed class RunSlot<T> : IDisposable where T : class
{
    volatile T? _value;

    /// <summary>This run's slot.</summary>
    public static RunSlot<T> Current => GameRun.Current.State<RunSlot<T>>();

    public T? Value
    {
        get => _value;
        set => _value = value;
    }

    public void Dispose() => (_value as IDisposable)?.Dispose();
}
