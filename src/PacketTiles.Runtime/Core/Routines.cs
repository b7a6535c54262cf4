using System.Collections;

namespace PacketTiles.Runtime;

/// <summary>Waits game seconds (scaled time).</summary>
public sealed class WaitForSeconds(float seconds)
{
    public float seconds { get; } = seconds;
}

/// <summary>Waits real seconds, whatever the time scale.</summary>
public sealed class WaitForSecondsRealtime(float seconds)
{
    public float seconds { get; } = seconds;
}

/// <summary>Waits until the predicate holds; checked once per frame.</summary>
public sealed class WaitUntil(Func<bool> predicate)
{
    public Func<bool> predicate { get; } = predicate;
}

/// <summary>A running routine. It stops with its component or object.</summary>
public sealed class Coroutine
{
    readonly Stack<IEnumerator> _stack = new();
    object? _waiting;
    double _resumeAt;

    internal Coroutine(Component owner, IEnumerator routine, int startFrame)
    {
        Owner = owner;
        StartFrame = startFrame;
        _stack.Push(routine);
    }

    internal Component Owner { get; }
    internal int StartFrame { get; }
    public bool IsDone { get; private set; }

    public void Stop() => IsDone = true;

    /// <summary>Runs steps until the routine waits again or ends; does nothing while its wait lasts.</summary>
    internal void Advance(Clock clock)
    {
        if (IsDone) return;
        if (!Owner.IsAlive) { IsDone = true; return; }
        // a routine reads input as its component does
        using var _ = Owner.gameObject.world.Input.ReadAs(Owner.gameObject);
        try
        {
            Run(clock);
        }
        catch (Exception e)
        {
            // a routine that throws, or whose wait condition throws, is logged and ends, with the routines that wait for it
            Log.Error(e);
            IsDone = true;
        }
    }

    void Run(Clock clock)
    {
        if (!WaitIsOver(clock)) return;
        while (_stack.Count > 0)
        {
            var top = _stack.Peek();
            if (!top.MoveNext())
            {
                _stack.Pop();
                continue;
            }
            if (top.Current is IEnumerator nested)
            {
                // a nested routine takes its first step at once, like a started one
                _stack.Push(nested);
                continue;
            }
            _waiting = top.Current;
            _resumeAt = top.Current switch
            {
                WaitForSeconds wait => clock.timeAsDouble + wait.seconds,
                WaitForSecondsRealtime wait => clock.realtimeSinceStartupAsDouble + wait.seconds,
                _ => 0,
            };
            return;
        }
        IsDone = true;
    }

    // every wait, "yield return null" included, lasts at least until the next frame's routine step
    bool WaitIsOver(Clock clock) => _waiting switch
    {
        WaitForSeconds => clock.timeAsDouble >= _resumeAt,
        WaitForSecondsRealtime => clock.realtimeSinceStartupAsDouble >= _resumeAt,
        WaitUntil until => until.predicate(),
        Coroutine other => other.IsDone,
        _ => true,
    };
}

/// <summary>Steps every running routine once per frame, in the order they were started.</summary>
public sealed class RoutineScheduler(Clock clock)
{
    readonly List<Coroutine> _running = new();

    public int Count => _running.Count;

    internal Coroutine Start(Component owner, IEnumerator routine)
    {
        var coroutine = new Coroutine(owner, routine, clock.frameCount);
        _running.Add(coroutine);
        coroutine.Advance(clock);
        return coroutine;
    }

    internal void StopAll(Component owner)
    {
        foreach (var c in _running)
            if (c.Owner == owner) c.Stop();
    }

    internal void Step()
    {
        // routines started in this frame took their first step already; their next one is in a later frame
        for (var i = 0; i < _running.Count; i++)
        {
            var c = _running[i];
            if (c.StartFrame != clock.frameCount) c.Advance(clock);
        }
        _running.RemoveAll(static c => c.IsDone);
    }
}
