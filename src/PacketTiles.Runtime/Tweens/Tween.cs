namespace PacketTiles.Runtime;

/// <summary>
/// Something that plays over time: a value tween or a sequence. Its state is a position in seconds
/// (delay included) that only the frame's time moves, so values at a given time are exact and repeatable.
/// Settings are chained through <see cref="TweenChain"/>; inside a sequence, the sequence drives it.
/// </summary>
public abstract class Tween
{
    // a tween that has not begun sits before time 0, so a zero-length body still counts as reached on its first step
    private protected const double BeforeStart = double.NegativeInfinity;

    enum State { Playing, Paused, Done }

    State _state;
    double _position = BeforeStart;
    float _delay;
    int _loops = 1;
    LoopType _loopType;

    private protected Tween(ITweenTarget? target) => Target = target;

    /// <summary>What it animates; the tween dies silently once this is gone.</summary>
    public ITweenTarget? Target { get; }

    /// <summary>Seconds of one loop, delay excluded.</summary>
    public float Duration => (float)Length;

    /// <summary>Seconds played after the delay, over all loops.</summary>
    public float Elapsed => (float)Math.Max(0, _position - _delay);

    internal Sequence? Owner { get; private set; }

    internal bool UsesUnscaledTime { get; private set; }

    internal Action? CompleteCallback { get; set; }

    internal Action? UpdateCallback { get; set; }

    /// <summary>One loop in seconds, as a double so that time sums stay exact.</summary>
    private protected abstract double Length { get; }

    /// <summary>Delay plus every loop; infinite for endless loops.</summary>
    internal double TotalLength => Length <= 0 ? _delay : _loops < 0 ? double.PositiveInfinity : _delay + Length * _loops;

    internal bool HasBegun => _position != BeforeStart;

    /// <summary>Not paused, killed or completed.</summary>
    public bool IsPlaying() => _state == State.Playing;

    /// <summary>Not yet killed or completed; a paused tween is active.</summary>
    public bool IsActive() => _state != State.Done;

    public void Pause()
    {
        ThrowIfNested();
        if (_state == State.Playing) _state = State.Paused;
    }

    public void Play()
    {
        ThrowIfNested();
        if (_state == State.Paused) _state = State.Playing;
    }

    /// <summary>Kill stops it where it is with no callbacks; <c>Kill(complete: true)</c> is <see cref="Complete"/>.</summary>
    public void Kill(bool complete = false)
    {
        if (complete) Complete();
        else if (IsActive()) Finish();
    }

    /// <summary>
    /// Plays it to its end at once, as if the time had passed: remaining callbacks fire in order, then
    /// OnComplete. An endless tween ends with its current loop.
    /// </summary>
    public void Complete()
    {
        ThrowIfNested();
        if (!IsActive()) return;
        if (_loops < 0 && Length > 0)
        {
            // the current loop becomes the last
            var loop = Math.Floor(Math.Max(0, _position - _delay) / Length);
            _loops = (int)Math.Min(loop + 1, int.MaxValue);
        }
        MoveTo(TotalLength, fireCallbacks: true);
        Finish();
    }

    /// <summary>Back to the start value (delay to play again), paused; no callbacks.</summary>
    public void Rewind()
    {
        ThrowIfNested();
        if (!IsActive()) return;
        MoveTo(BeforeStart, fireCallbacks: false);
        _state = State.Paused;
    }

    internal void ApplyDelay(float seconds)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(seconds);
        ThrowIfNested();
        _delay = seconds;
    }

    internal void ApplyLoops(int count, LoopType loopType)
    {
        if (count is 0 or < -1) throw new ArgumentOutOfRangeException(nameof(count), count, "loops are -1 (endless) or at least 1");
        ThrowIfNested();
        _loops = count;
        _loopType = loopType;
    }

    internal void ApplyUnscaled(bool unscaled)
    {
        ThrowIfNested();
        UsesUnscaledTime = unscaled;
    }

    internal void AttachTo(Sequence owner)
    {
        if (Owner != null) throw new InvalidOperationException("The tween is already in a sequence.");
        if (HasBegun || !IsActive()) throw new InvalidOperationException("The tween has already played on its own.");
        if (_loops < 0) throw new InvalidOperationException("An endless tween would never let its sequence go on.");
        Owner = owner;
    }

    /// <summary>The engine's step for a tween it drives directly.</summary>
    internal void Advance(float deltaTime, float unscaledDeltaTime)
    {
        if (_state == State.Done || Owner != null) return;
        if (!TargetsAlive())
        {
            Finish();
            return;
        }
        if (_state == State.Paused) return;
        MoveTo(Math.Max(_position, 0) + (UsesUnscaledTime ? unscaledDeltaTime : deltaTime), fireCallbacks: true);
        // a completion callback may have rewound it, which keeps it alive
        if (_state != State.Done && _position >= TotalLength) Finish();
    }

    /// <summary>Moves to a position (seconds, delay included); callbacks fire only on forward motion.</summary>
    internal void MoveTo(double position, bool fireCallbacks)
    {
        var total = TotalLength;
        var next = position < 0 ? BeforeStart : Math.Min(position, total);
        var previous = _position;
        if (next == previous) return;
        _position = next;
        if (next > previous)
        {
            if (next < _delay) return;
            PlayForward(previous, next, fireCallbacks);
            if (!fireCallbacks) return;
            UpdateCallback?.Invoke();
            if (previous < total && next >= total) CompleteCallback?.Invoke();
        }
        else if (previous >= _delay)
        {
            // backward motion only rewinds: straight to the target, no loops replayed, nothing fired
            RenderBody(BodyTime(previous), next >= _delay ? BodyTime(next) : BeforeStart, fireCallbacks: false);
        }
    }

    /// <summary>Shows the body at a time within one loop (negative: before it started); the direction is from → to.</summary>
    private protected abstract void RenderBody(double from, double to, bool fireCallbacks);

    /// <summary>Stops for good; a sequence also stops what it holds.</summary>
    internal virtual void Finish() => _state = State.Done;

    internal virtual bool TargetsAlive() => Target is null || Target.IsAlive;

    /// <summary>Kills it if it is on the target; a sequence also kills its tweens on the target.</summary>
    internal virtual void KillOn(ITweenTarget target)
    {
        if (ReferenceEquals(Target, target)) Kill();
    }

    // each loop crossed is played through, so callbacks inside a looping sequence fire once per loop
    void PlayForward(double previous, double next, bool fireCallbacks)
    {
        var length = Length;
        var entering = previous < _delay;
        if (length <= 0)
        {
            RenderBody(BeforeStart, 0, fireCallbacks);
            return;
        }
        var lastLoop = LoopIndex(next - _delay);
        var loop = entering ? 0 : LoopIndex(previous - _delay);
        var from = entering ? BeforeStart : BodyTime(previous);
        while (true)
        {
            var to = loop == lastLoop ? BodyTime(next) : IsReversed(loop) ? 0 : length;
            RenderBody(from, to, fireCallbacks);
            if (loop == lastLoop) return;
            loop++;
            if (_loopType == LoopType.Restart)
            {
                RenderBody(to, BeforeStart, fireCallbacks: false);
                from = BeforeStart;
            }
            else
            {
                from = to;
            }
        }
    }

    long LoopIndex(double bodyPosition)
    {
        var loop = (long)(bodyPosition / Length);
        return _loops > 0 ? Math.Min(loop, _loops - 1) : loop;
    }

    bool IsReversed(long loop) => _loopType == LoopType.Yoyo && loop % 2 == 1;

    double BodyTime(double position)
    {
        if (Length <= 0) return 0;
        var bodyPosition = position - _delay;
        var loop = LoopIndex(bodyPosition);
        var within = Math.Clamp(bodyPosition - loop * Length, 0, Length);
        return IsReversed(loop) ? Length - within : within;
    }

    void ThrowIfNested()
    {
        if (Owner != null) throw new InvalidOperationException("A tween inside a sequence is driven by its sequence.");
    }
}
