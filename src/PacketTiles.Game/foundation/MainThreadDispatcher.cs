using System.Collections;
using PacketTiles.Runtime;

namespace PacketTiles.Game.Foundation;

/// <summary>
/// Hands work from other threads to the main loop: actions queued here run in the next frame's drain,
/// in the order they were queued. One queue per dispatcher class and run, so a replaced dispatcher keeps the queue.
/// </summary>
internal sealed class DispatchQueue<TOwner>
{
    // the queue object is also its lock; Monitor is re-entrant, so an entry may enqueue from the main thread
    readonly Queue<Action> _executionQueue = new();

    public int Count
    {
        get
        {
            lock (_executionQueue) return _executionQueue.Count;
        }
    }

    public void Enqueue(Action start)
    {
        lock (_executionQueue) _executionQueue.Enqueue(start);
    }

    public void Drain()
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
public sealed class MainThreadDispatcher : SingletonComponent<MainThreadDispatcher>, IPendingWork
{
    // taken on the main thread when the dispatcher is made; workers reach only this queue
    readonly DispatchQueue<MainThreadDispatcher> _queue = GameRun.Current.State<DispatchQueue<MainThreadDispatcher>>();

    public bool HasPendingWork => _queue.Count > 0;
    public void Enqueue(IEnumerator routine) => _queue.Enqueue(() => StartCoroutine(routine));
    public void Enqueue(Action action) => Enqueue(ActionWrapper(action));
    public IEnumerator ActionWrapper(Action action) => DispatchQueue<MainThreadDispatcher>.ActionWrapper(action);
    protected override void Update() => _queue.Drain();
}
