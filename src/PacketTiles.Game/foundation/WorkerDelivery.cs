using PacketTiles.Runtime;

namespace PacketTiles.Game.Foundation;

/// <summary>
/// Delivers a stand-in's reports one at a time, in order, on a worker thread of the pool, as a phone's SDKs and
/// plug-ins call their listeners on threads of their own. A listener that throws is logged; the reports after
/// it still go out.
/// </summary>
public sealed class WorkerDelivery(string owner)
{
    readonly Queue<Action> _queue = new();
    // the flow of the run that made it: the pool thread delivers in that run, whoever posted the report
    readonly ExecutionContext? _run = ExecutionContext.Capture();
    bool _running;

    public void Post(Action report)
    {
        lock (_queue)
        {
            _queue.Enqueue(report);
            if (_running) return;
            _running = true;
        }
        ThreadPool.UnsafeQueueUserWorkItem(static delivery => delivery.DrainInRun(), this, preferLocal: false);
    }

    /// <summary>Whether every report posted so far has been delivered.</summary>
    public bool IsIdle
    {
        get
        {
            lock (_queue) return !_running;
        }
    }

    /// <summary>Waits until every report posted so far has been delivered; false when the time ran out first.</summary>
    public bool WaitIdle(TimeSpan timeout)
    {
        var deadline = Environment.TickCount64 + (long)timeout.TotalMilliseconds;
        lock (_queue)
        {
            while (_running)
            {
                var left = deadline - Environment.TickCount64;
                if (left <= 0 || !Monitor.Wait(_queue, TimeSpan.FromMilliseconds(left))) return !_running;
            }
            return true;
        }
    }

    void DrainInRun()
    {
        if (_run == null) Drain();
        else ExecutionContext.Run(_run, static delivery => ((WorkerDelivery)delivery!).Drain(), this);
    }

    void Drain()
    {
        while (true)
        {
            Action next;
            lock (_queue)
            {
                if (_queue.Count == 0)
                {
                    _running = false;
                    Monitor.PulseAll(_queue);
                    return;
                }
                next = _queue.Dequeue();
            }
            try
            {
                next();
            }
            catch (Exception e)
            {
                Log.Error(owner + ": a report listener failed");
                Log.Error(e);
            }
        }
    }
}
