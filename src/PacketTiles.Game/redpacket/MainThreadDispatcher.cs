/*
 * Hands work to a shared queue that Update drains on the main loop; a plain action is first
 * wrapped as a coroutine, so both Enqueue overloads end in StartCoroutine on this component.
 */
using System.Collections;
using PacketTiles.Game.Foundation;

namespace PacketTiles.Game.RedPacket;

/// <summary>The red-packet layer's dispatcher: reward-server replies reach the main loop through it.</summary>
public sealed class MainThreadDispatcher : GuardedSingletonComponent<MainThreadDispatcher>
{
    public void Enqueue(IEnumerator routine) => DispatchQueue<MainThreadDispatcher>.Enqueue(() => StartCoroutine(routine));
    public void Enqueue(Action action) => Enqueue(ActionWrapper(action));
    public IEnumerator ActionWrapper(Action action) => DispatchQueue<MainThreadDispatcher>.ActionWrapper(action);
    protected override void Update() => DispatchQueue<MainThreadDispatcher>.Drain();
}
