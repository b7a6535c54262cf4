namespace PacketTiles.Game.RedPacket.Net;

/// <summary>
/// What a request needs to hand its outcome back to the main loop, taken on the main thread when the request is
/// built: the red-packet dispatcher and the run's transport state. The threads of the exchange use only these,
/// never a singleton or the current run.
/// </summary>
internal sealed class MainThreadHandoff
{
    readonly MainThreadDispatcher? _dispatcher;

    MainThreadHandoff(MainThreadDispatcher? dispatcher, NetworkState state)
    {
        _dispatcher = dispatcher;
        State = state;
    }

    public NetworkState State { get; }

    /// <summary>On the main thread: makes the red-packet dispatcher if it does not exist yet.</summary>
    public static MainThreadHandoff Capture() => new(MainThreadDispatcher.Instance, NetworkManager.State);

    /// <summary>From any thread: runs <paramref name="onMain"/> in the next frame's drain; nothing while the application quits.</summary>
    public void Post(Action onMain) => _dispatcher?.Enqueue(onMain);
}
