namespace PacketTiles.Runtime;

/// <summary>Moves one value from where it is when the tween starts (after its delay) to an end value.</summary>
public sealed class Tween<T> : Tween where T : struct
{
    readonly Func<T> _getter;
    readonly Action<T> _setter;
    readonly Func<T, T, float, T> _lerp;
    readonly T _end;
    readonly double _length;
    T _start;
    bool _started;
    Ease _ease = Ease.OutQuad;

    internal Tween(ITweenTarget target, Func<T> getter, Action<T> setter, T endValue, float duration, Func<T, T, float, T> lerp)
        : base(target)
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        ArgumentNullException.ThrowIfNull(lerp);
        ArgumentOutOfRangeException.ThrowIfNegative(duration);
        _getter = getter;
        _setter = setter;
        _lerp = lerp;
        _end = endValue;
        _length = duration;
    }

    private protected override double Length => _length;

    /// <summary>The curve of its progress; out-quad unless set.</summary>
    public Tween<T> SetEase(Ease ease)
    {
        _ease = ease;
        return this;
    }

    private protected override void RenderBody(double from, double to, bool fireCallbacks)
    {
        if (to < 0)
        {
            // before the start: back to the value it found, if it ever read one
            if (_started) _setter(_start);
            return;
        }
        if (!_started)
        {
            _start = _getter();
            _started = true;
        }
        _setter(ValueAt(to));
    }

    T ValueAt(double time)
    {
        // the ends are set as given, not lerped, so a finished tween lands exactly on its value
        if (_length <= 0 || time >= _length) return _end;
        if (time <= 0) return _start;
        return _lerp(_start, _end, EaseFunctions.Evaluate(_ease, (float)(time / _length)));
    }
}
