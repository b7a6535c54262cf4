using System.Collections;
using PacketTiles.Runtime;

namespace PacketTiles.Game.Foundation;

/// <summary>
/// Hands work from other threads to the main loop: actions queued here run in the next frame's drain,
/// in the order they were queued. One queue per dispatcher class.
/// </summary>
internal static class DispatchQueue<TOwner>
{
    // the queue object is also its lock; Monitor is re-entrant, so an entry may enqueue from the main thread
    public static readonly Queue<Action> _executionQueue = new();

    public static void Enqueue(Action start)
    {
        lock (_executionQueue) _executionQueue.Enqueue(start);
    }

    public static void Drain()
    {
        lock (_executionQueue)
        {
            while (_executionQueue.Count > 0) Run(_executionQueue.Dequeue());
        }
    }

    // the frame loop has no handler of its own: a failing entry would end the game, so it is logged and the rest still run
    static void Run(Action entry)
    {
        try
        {
            entry();
        }
        catch (Exception exception)
        {
            Log.Error(exception);
        }
    }

    public static IEnumerator ActionWrapper(Action action)
    {
        action();
        yield return null;
    }
}

/// <summary>The app-level dispatcher: plug-in and ad SDK callbacks reach the main loop through it.</summary>
public sealed class MainThreadDispatcher : SingletonComponent<MainThreadDispatcher>
{
    public void Enqueue(IEnumerator routine) => DispatchQueue<MainThreadDispatcher>.Enqueue(() => StartCoroutine(routine));
    public void Enqueue(Action action) => Enqueue(ActionWrapper(action));
    public IEnumerator ActionWrapper(Action action) => DispatchQueue<MainThreadDispatcher>.ActionWrapper(action);
    protected override void Update() => DispatchQueue<MainThreadDispatcher>.Drain();
}
