/*
 * Drives a TweenEngine by hand with fixed time steps and checks values, callbacks and the number
 * of active tweens. The cases cover the ways a tween ends early (dead target, kill, complete,
 * clear, throwing callback), what callbacks may do in the middle of a step, and how much memory
 * stepping and creating take. MoveX tweens are linear, so their expected values are plain
 * fractions: half of a move from 0 to 10 is 5.
 */
using System.Numerics;
using PacketTiles.Runtime.Tests.Logging;

namespace PacketTiles.Runtime.Tests.Tweens;

public class TweenEngineTests
{
    readonly TweenEngine _engine = new();
    readonly TestTarget _target = new();

    [Fact]
    public void A_dead_target_drops_its_tweens_without_values_or_callbacks_even_paused_or_in_a_sequence()
    {
        var calls = 0;
        var last = _target.MoveX(_engine, 10f, 1f).OnComplete(() => calls++).OnUpdate(() => calls++);
        var paused = _engine.To(_target, () => _target.Position, v => _target.Position = v, Vector2.One, 1f);
        paused.Pause();
        var sequence = _engine.Sequence().AppendCallback(() => calls++)
            .Append(_engine.To(_target, () => _target.Scale, v => _target.Scale = v, Vector3.One, 2f))
            .AppendCallback(() => calls++);
        _engine.Step(0.5f, 0.5f);
        // The first step has already run update callbacks and the sequence's opening callback; the
        // count restarts so that what follows the target's death is measured alone.
        calls = 0;
        var writes = _target.Writes;

        _target.IsAlive = false;
        _engine.Step(1f, 1f);

        Assert.Equal(0, calls);
        Assert.Equal(writes, _target.Writes);
        // Unchanged since the first step, which took the 2-second tween to a quarter of its time:
        // the default ease gives 1 - 0.75² = 0.4375.
        Assert.Equal(new Vector3(0.4375f), _target.Scale);
        Assert.False(last.IsActive());
        Assert.False(paused.IsActive());
        Assert.False(sequence.IsActive());
        Assert.Equal(0, _engine.ActiveCount);
    }

    [Fact]
    public void KillAll_stops_every_tween_on_the_target_and_leaves_the_others_playing()
    {
        var other = new TestTarget();
        var completions = new List<string>();
        _target.MoveX(_engine, 10f, 1f).OnComplete(() => completions.Add("mine"));
        _target.MoveX(_engine, 10f, 1f).SetDelay(1f).OnComplete(() => completions.Add("mine later"));
        // The sequence has no target of its own and mixes both targets' tweens, so killing one
        // target must remove its joined tween and let the rest play to the final callback.
        var sequence = _engine.Sequence()
            .Append(other.MoveX(_engine, 10f, 1f))
            .Join(_engine.To(_target, () => _target.Position, v => _target.Position = v, Vector2.One, 1f))
            .AppendCallback(() => completions.Add("sequence"));
        _engine.Step(0.5f, 0.5f);
        var position = _target.Position;

        _engine.KillAll(_target);
        // Long enough for the delayed tween to have started and finished had it survived.
        _engine.Step(2f, 2f);

        Assert.Equal(5f, _target.X, 5);
        Assert.Equal(position, _target.Position);
        Assert.Equal(10f, other.X);
        Assert.Equal(["sequence"], completions);
        Assert.False(sequence.IsActive());
    }

    [Fact]
    public void CompleteAll_lands_the_targets_tweens_on_their_ends_with_their_callbacks()
    {
        var other = new TestTarget();
        var completions = 0;
        _target.MoveX(_engine, 10f, 1f).OnComplete(() => completions++);
        // The sequence belongs to the target and its child is still waiting out its delay;
        // completing must skip the delay and land on 20, with one callback from the sequence and
        // one from the lone tween.
        _engine.Sequence(_target).Append(_target.MoveX(_engine, 20f, 1f).SetDelay(1f)).OnComplete(() => completions++);
        other.MoveX(_engine, 10f, 1f);
        _engine.Step(0.5f, 0.5f);

        _engine.CompleteAll(_target);

        Assert.Equal(20f, _target.X);
        Assert.Equal(2, completions);
        Assert.Equal(5f, other.X, 5);
        Assert.Equal(1, _engine.ActiveCount);
    }

    [Fact]
    public void Clear_kills_everything_without_callbacks()
    {
        var completions = 0;
        _target.MoveX(_engine, 10f, 1f).OnComplete(() => completions++);
        _engine.Sequence().AppendInterval(1f).AppendCallback(() => completions++);

        _engine.Clear();
        _engine.Step(2f, 2f);

        Assert.Equal(0, completions);
        Assert.Equal(0f, _target.X);
        Assert.Equal(0, _engine.ActiveCount);
    }

    [Fact]
    public void A_tween_created_in_a_completion_callback_begins_with_the_next_step()
    {
        var other = new TestTarget();
        _target.MoveX(_engine, 10f, 0.5f).OnComplete(() =>
        {
            _target.MoveX(_engine, 20f, 1f);
            other.MoveX(_engine, 3f, 0f);
        });

        // The first tween needs 0.5 of the 0.75 seconds. The remaining 0.25 is not handed to the
        // tweens made in its callback, so even the one of zero length has not written yet.
        _engine.Step(0.75f, 0.75f);
        Assert.Equal(10f, _target.X);
        Assert.Equal(0f, other.X);

        _engine.Step(0.25f, 0.25f);
        // A quarter of the way from 10 to 20, which also shows that the new tween starts from the
        // value reached.
        Assert.Equal(12.5f, _target.X, 5);
        Assert.Equal(3f, other.X);
    }

    [Fact]
    public void A_callback_that_kills_later_tweens_stops_them_within_the_same_step()
    {
        var other = new TestTarget();
        // This tween was created first and is stepped first, so its callback removes the other
        // before that one writes; in the opposite order X would already be 5.
        _target.MoveX(_engine, 10f, 0.5f).OnComplete(() => _engine.KillAll(other));
        other.MoveX(_engine, 10f, 1f);

        _engine.Step(0.5f, 0.5f);

        Assert.Equal(0f, other.X);
        Assert.Equal(0, _engine.ActiveCount);
    }

    [Fact]
    public void A_throwing_callback_ends_only_its_own_tween()
    {
        var other = new TestTarget();
        using var log = new LogRecorder();
        _target.MoveX(_engine, 1f, 1f).OnUpdate(() => throw new InvalidOperationException("broken"));
        other.MoveX(_engine, 10f, 1f);

        _engine.Step(0.5f, 0.5f);
        _engine.Step(0.25f, 0.25f);

        Assert.Equal(7.5f, other.X, 5);
        // The value is written before the update callback runs, so the half step stays; the second
        // step adds nothing because the tween has ended.
        Assert.Equal(0.5f, _target.X, 5);
        Assert.Single(log.About("broken"));
        Assert.Equal(1, _engine.ActiveCount);
    }

    [Fact]
    public void Stepping_playing_tweens_allocates_nothing()
    {
        var target = new TestTarget();
        // The loops are endless so that no tween finishes, and drops out of the measurement,
        // during the 600 steps.
        _engine.To(target, () => target.X, v => target.X = v, 1f, 1f).SetLoops(-1, LoopType.Yoyo).OnUpdate(() => target.Writes++);
        _engine.To(target, () => target.Position, v => target.Position = v, Vector2.One, 0.3f).SetLoops(-1).SetEase(Ease.OutBack);
        _engine.To(target, () => target.Scale, v => target.Scale = v, Vector3.One, 0.7f).SetLoops(-1).SetEase(Ease.OutElastic);
        _engine.To(target, () => target.Tint, v => target.Tint = v, Color.white, 0.5f).SetLoops(-1).SetEase(Ease.InOutSine);
        _engine.Sequence(target)
            .Append(_engine.To(target, () => target.X, v => target.X = v, 2f, 0.2f))
            .AppendInterval(0.1f)
            .AppendCallback(() => target.Writes++)
            .SetLoops(-1, LoopType.Yoyo);
        // One step before measuring keeps first-time costs out of the count.
        _engine.Step(1f / 60f, 1f / 60f);

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 600; i++)
            _engine.Step(1f / 60f, 1f / 60f);

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void Creating_a_tween_allocates_little_more_than_the_tween()
    {
        var target = new TestTarget();
        // The delegates are made beforehand, and a first tween is played to its end, so that
        // neither closures nor first-use costs count against the tween being measured.
        Func<float> getter = () => target.X;
        Action<float> setter = v => target.X = v;
        _engine.To(target, getter, setter, 1f, 1f);
        _engine.Step(2f, 2f);

        var before = GC.GetAllocatedBytesForCurrentThread();
        _engine.To(target, getter, setter, 1f, 1f).SetEase(Ease.InCubic).SetDelay(0.1f);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // The lower bound of 1 makes sure an allocation was seen at all.
        Assert.InRange(allocated, 1, 160);
    }

    [Fact]
    public void Stepping_from_inside_a_step_is_refused()
    {
        Exception? caught = null;
        // The exception is caught inside the callback; if it escaped, the engine would handle it
        // as a throwing callback and the test could not inspect it.
        _target.MoveX(_engine, 1f, 0f).OnComplete(() => caught = Record.Exception(() => _engine.Step(1f, 1f)));

        _engine.Step(0f, 0f);

        Assert.IsType<InvalidOperationException>(caught);
    }
}
