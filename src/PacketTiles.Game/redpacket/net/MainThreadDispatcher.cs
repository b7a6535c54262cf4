using System.Collections;
using PacketTiles.Game.Foundation;

namespace PacketTiles.Game.RedPacket.Net;

/// <summary>The red-packet layer's dispatcher: reward-server replies reach the main loop through it.</summary>
public sealed class MainThreadDispatcher : GuardedSingletonComponent<MainThreadDispatcher>, IPendingWork
{
    // taken on the main thread when the dispatcher is made; workers reach only this queue
    readonly DispatchQueue<MainThreadDispatcher> _queue = GameRun.Current.State<DispatchQueue<MainThreadDispatcher>>();

    public bool HasPendingWork => _queue.Count > 0;
    public void Enqueue(IEnumerator routine) => _queue.Enqueue(() => StartCoroutine(routine));
    public void Enqueue(Action action) => Enqueue(ActionWrapper(action));
    public IEnumerator ActionWrapper(Action action) => DispatchQueue<MainThreadDispatcher>.ActionWrapper(action);
    protected override void Update() => _queue.Drain();
}
