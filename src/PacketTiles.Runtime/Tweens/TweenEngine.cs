using System.Numerics;

namespace PacketTiles.Runtime;

/// <summary>
/// Creates tweens and steps them once per frame, main thread only. A tween created before a step gets
/// that step's whole delta; one created during a step (in a callback) begins with the next step.
/// </summary>
public sealed class TweenEngine
{
    readonly List<Tween> _tweens = [];
    bool _stepping;

    /// <summary>Tweens and sequences the engine drives that are not yet killed or completed.</summary>
    public int ActiveCount
    {
        get
        {
            var count = 0;
            foreach (var tween in _tweens)
                if (tween.IsActive() && tween.Owner is null) count++;
            return count;
        }
    }

    public Tween<float> To(ITweenTarget target, Func<float> getter, Action<float> setter, float endValue, float duration) =>
        To(target, getter, setter, endValue, duration, float.Lerp);

    public Tween<Vector2> To(ITweenTarget target, Func<Vector2> getter, Action<Vector2> setter, Vector2 endValue, float duration) =>
        To(target, getter, setter, endValue, duration, Vector2.Lerp);

    public Tween<Vector3> To(ITweenTarget target, Func<Vector3> getter, Action<Vector3> setter, Vector3 endValue, float duration) =>
        To(target, getter, setter, endValue, duration, Vector3.Lerp);

    public Tween<Color> To(ITweenTarget target, Func<Color> getter, Action<Color> setter, Color endValue, float duration) =>
        To(target, getter, setter, endValue, duration, Color.Lerp);

    /// <summary>A tween of any value type, given how to blend two values (unclamped: back and elastic eases overshoot).</summary>
    public Tween<T> To<T>(ITweenTarget target, Func<T> getter, Action<T> setter, T endValue, float duration, Func<T, T, float, T> lerp)
        where T : struct
    {
        var tween = new Tween<T>(target, getter, setter, endValue, duration, lerp);
        _tweens.Add(tween);
        return tween;
    }

    /// <summary>An empty sequence; with a target, it also dies with that target.</summary>
    public Sequence Sequence(ITweenTarget? target = null)
    {
        var sequence = new Sequence(target);
        _tweens.Add(sequence);
        return sequence;
    }

    /// <summary>Advances every tween by the frame's time; completions and callbacks fire in here.</summary>
    public void Step(float deltaTime, float unscaledDeltaTime)
    {
        if (_stepping) throw new InvalidOperationException("The tween engine is already stepping.");
        _stepping = true;
        try
        {
            // tweens added by callbacks land past this count and wait for the next step
            var count = _tweens.Count;
            for (var i = 0; i < count; i++)
                AdvanceGuarded(_tweens[i], deltaTime, unscaledDeltaTime);
        }
        finally
        {
            _stepping = false;
            _tweens.RemoveAll(static tween => !tween.IsActive() || tween.Owner is not null);
        }
    }

    /// <summary>Kills every tween on the target without completing, those inside sequences too (the sequence plays on without them).</summary>
    public void KillAll(ITweenTarget target)
    {
        ArgumentNullException.ThrowIfNull(target);
        foreach (var tween in _tweens)
            if (tween.Owner is null) tween.KillOn(target);
    }

    /// <summary>Completes every tween and sequence whose own target this is, callbacks included.</summary>
    public void CompleteAll(ITweenTarget target)
    {
        ArgumentNullException.ThrowIfNull(target);
        // completion callbacks may add tweens; those are not completed here
        var count = _tweens.Count;
        for (var i = 0; i < count; i++)
        {
            var tween = _tweens[i];
            if (tween.Owner is null && ReferenceEquals(tween.Target, target)) tween.Complete();
        }
    }

    /// <summary>Kills everything without completing.</summary>
    public void Clear()
    {
        foreach (var tween in _tweens)
            if (tween.Owner is null) tween.Kill();
        if (!_stepping) _tweens.Clear();
    }

    // one failing callback ends its own tween, not the frame or the other tweens
    static void AdvanceGuarded(Tween tween, float deltaTime, float unscaledDeltaTime)
    {
        try
        {
            tween.Advance(deltaTime, unscaledDeltaTime);
        }
        catch (Exception exception)
        {
            Log.Error(exception);
            tween.Finish();
        }
    }
}
