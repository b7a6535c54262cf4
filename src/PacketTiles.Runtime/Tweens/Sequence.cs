namespace PacketTiles.Runtime;

/// <summary>
/// Tweens, pauses and callbacks laid out on one timeline, read top to bottom. The sequence alone drives
/// what it holds; it dies silently once its own target or any of its tweens' targets is gone.
/// </summary>
public sealed class Sequence : Tween
{
    readonly record struct Entry(Tween Tween, double Start);

    readonly List<Entry> _entries = [];
    double _length;
    double _lastStart;

    internal Sequence(ITweenTarget? target) : base(target)
    {
    }

    private protected override double Length => _length;

    /// <summary>Adds a tween after everything so far.</summary>
    public Sequence Append(Tween tween) => Add(tween, _length);

    /// <summary>Adds a tween that starts with the one added before it.</summary>
    public Sequence Join(Tween tween) => Add(tween, _lastStart);

    /// <summary>Adds a tween at a time from the sequence's start, without moving the end of the others.</summary>
    public Sequence Insert(float time, Tween tween)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(time);
        return Add(tween, time);
    }

    /// <summary>Waits before whatever is appended next.</summary>
    public Sequence AppendInterval(float seconds)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(seconds);
        ThrowIfClosed();
        _length += seconds;
        return this;
    }

    /// <summary>Calls back when the timeline reaches this point (on forward play only).</summary>
    public Sequence AppendCallback(Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        return Append(new SequenceCallback(callback));
    }

    Sequence Add(Tween tween, double start)
    {
        ArgumentNullException.ThrowIfNull(tween);
        ThrowIfClosed();
        if (ReferenceEquals(tween, this)) throw new InvalidOperationException("A sequence cannot hold itself.");
        tween.AttachTo(this);
        _entries.Add(new Entry(tween, start));
        _lastStart = start;
        _length = Math.Max(_length, start + tween.TotalLength);
        return this;
    }

    private protected override void RenderBody(double from, double to, bool fireCallbacks)
    {
        if (to > from)
        {
            // stop at each end on the way, so a long step fires completions in time order, not list order
            for (var time = NextEnd(from, to); time < to; time = NextEnd(time, to))
                MoveAll(time, fireCallbacks);
            MoveAll(to, fireCallbacks);
        }
        else if (to < from)
        {
            // in reverse, so the earliest tween on a value sets it last
            for (var i = _entries.Count - 1; i >= 0; i--)
                MoveEntry(_entries[i], to, fireCallbacks: false);
        }
    }

    void MoveAll(double time, bool fireCallbacks)
    {
        for (var i = 0; i < _entries.Count; i++)
            MoveEntry(_entries[i], time, fireCallbacks);
    }

    double NextEnd(double after, double limit)
    {
        var next = limit;
        foreach (var entry in _entries)
        {
            var end = entry.Start + entry.Tween.TotalLength;
            if (end > after && end < next) next = end;
        }
        return next;
    }

    static void MoveEntry(Entry entry, double time, bool fireCallbacks)
    {
        if (entry.Tween.IsActive()) entry.Tween.MoveTo(time - entry.Start, fireCallbacks);
    }

    internal override void Finish()
    {
        base.Finish();
        foreach (var entry in _entries) entry.Tween.Finish();
    }

    internal override bool TargetsAlive()
    {
        if (!base.TargetsAlive()) return false;
        foreach (var entry in _entries)
            if (entry.Tween.IsActive() && !entry.Tween.TargetsAlive()) return false;
        return true;
    }

    internal override void KillOn(ITweenTarget target)
    {
        base.KillOn(target);
        foreach (var entry in _entries) entry.Tween.KillOn(target);
    }

    void ThrowIfClosed()
    {
        if (!IsActive()) throw new InvalidOperationException("The sequence was already killed or completed.");
        // its length was fixed when its own sequence laid it out
        if (Owner != null) throw new InvalidOperationException("A sequence inside another cannot grow.");
    }
}
