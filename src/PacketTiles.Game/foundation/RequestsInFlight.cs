namespace PacketTiles.Game.Foundation;

/// <summary>The game's HTTP requests that wait for their reply, by what they asked for, so a script can wait for them.</summary>
public sealed class RequestsInFlight
{
    readonly Lock _gate = new();
    readonly List<string> _pending = new();

    public int Count
    {
        get
        {
            lock (_gate) return _pending.Count;
        }
    }

    /// <summary>Counts a request until the returned handle is disposed (once its reply or failure is handled).</summary>
    public IDisposable Begin(string what)
    {
        lock (_gate) _pending.Add(what);
        return new Handle(this, what);
    }

    public List<string> Describe()
    {
        lock (_gate) return _pending.ToList();
    }

    void End(string what)
    {
        lock (_gate) _pending.Remove(what);
    }

    sealed class Handle(RequestsInFlight owner, string what) : IDisposable
    {
        int _done;

        public void Dispose()
        {
            if (Interlocked.Exchange(ref _done, 1) == 0) owner.End(what);
        }
    }
}
