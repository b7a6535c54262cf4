/*
 * Checks how TweenEngine turns step times into progress: frame steps, delays, loops, zero
 * durations, unscaled time and update callbacks. Step takes game time first and unscaled time
 * second, and most tests pass the same value for both. A step may cross a delay or a loop end, and
 * the time left over must carry on into what follows. MoveX is linear, so progress times distance
 * gives the expected value.
 */
using System.Numerics;

namespace PacketTiles.Runtime.Tests.Tweens;

public class TweenTimingTests
{
    readonly TweenEngine _engine = new();
    readonly TestTarget _target = new();

    [Fact]
    public void Frame_stepped_tween_follows_frame_time_and_lands_exactly_on_the_frame_that_crosses_its_end()
    {
        // 0.174 seconds is 10.44 of these frames, so ten frames fall short of the end and the
        // eleventh crosses it.
        const float frame = 1f / 60f;
        _target.X = 0.1f;
        var completedOnFrame = 0;
        var frameNumber = 0;
        _target.MoveX(_engine, 0.7f, 0.174f).OnComplete(() => completedOnFrame = frameNumber);

        for (frameNumber = 1; frameNumber <= 10; frameNumber++)
        {
            _engine.Step(frame, frame);
            Assert.Equal(0.1f + 0.6f * (frameNumber * frame / 0.174f), _target.X, 5);
        }
        // The loop leaves frameNumber at 11, which is what the completion callback records during
        // this step.
        _engine.Step(frame, frame);

        Assert.Equal(0.7f, _target.X);
        Assert.Equal(11, completedOnFrame);
        Assert.Equal(0, _engine.ActiveCount);
    }

    [Fact]
    public void Delay_holds_the_value_and_the_start_is_read_when_it_ends()
    {
        var tween = _target.MoveX(_engine, 10f, 1f).SetDelay(0.5f);
        _engine.Step(0.25f, 0.25f);
        Assert.Equal(0, _target.Writes);
        Assert.Equal(0f, tween.Elapsed);

        // Changed during the delay: the tween must start from 6, not from the value at its
        // creation.
        _target.X = 6f;
        _engine.Step(0.5f, 0.5f);

        // The steps add up to 0.75, so 0.25 is left after the delay: 6 + 4 * 0.25 = 7. Elapsed and
        // Duration both leave the delay out.
        Assert.Equal(7f, _target.X, 5);
        Assert.Equal(0.25f, tween.Elapsed);
        Assert.Equal(1f, tween.Duration);
    }

    [Fact]
    public void A_delayed_second_tween_takes_over_from_where_the_first_ended()
    {
        _target.MoveX(_engine, 10f, 1f);
        _target.MoveX(_engine, 20f, 1f).SetDelay(1f);

        _engine.Step(0.5f, 0.5f);
        Assert.Equal(5f, _target.X, 5);
        _engine.Step(1f, 1f);
        // This step goes from 0.5 to 1.5. The first tween has to write its 10 before the second
        // reads its start, and then 10 + 10 * 0.5 = 15.
        Assert.Equal(15f, _target.X, 5);
        _engine.Step(1f, 1f);
        Assert.Equal(20f, _target.X);
    }

    [Theory]
    [InlineData(LoopType.Restart, 3, new[] { 0.25f, 1f }, 0.25f)]   // into the second loop
    [InlineData(LoopType.Restart, 3, new[] { 2.5f }, 0.5f)]         // one step across two loops
    [InlineData(LoopType.Restart, 3, new[] { 2.9f, 0.4f }, 1f)]    // overshoot past the last loop ends on the end value
    [InlineData(LoopType.Yoyo, 3, new[] { 1.25f }, 0.75f)]          // coming back
    [InlineData(LoopType.Yoyo, 3, new[] { 0.75f, 1.5f }, 0.25f)]    // forward, back, forward again
    [InlineData(LoopType.Yoyo, 2, new[] { 1.5f, 1f }, 0f)]          // an even count of yoyos ends at the start
    [InlineData(LoopType.Yoyo, 3, new[] { 5f }, 1f)]
    [InlineData(LoopType.Restart, -1, new[] { 10.25f }, 0.25f)]
    [InlineData(LoopType.Yoyo, -1, new[] { 11.25f }, 0.75f)]
    public void Loops_carry_time_over_their_boundaries(LoopType loopType, int loops, float[] steps, float expectedProgress)
    {
        var completed = 0;
        _target.MoveX(_engine, 10f, 1f).SetLoops(loops, loopType).OnComplete(() => completed++);
        foreach (var step in steps)
            _engine.Step(step, step);

        Assert.Equal(expectedProgress * 10f, _target.X, 4);
        // A loop lasts one second, so the loop count is also the total time; 2.9 + 0.4 passes 3
        // and finishes, while -1 does not finish at any time.
        var finished = loops > 0 && steps.Sum() >= loops;
        Assert.Equal(finished ? 1 : 0, completed);
        Assert.Equal(finished ? 0 : 1, _engine.ActiveCount);
    }

    [Fact]
    public void Delay_is_waited_once_before_the_loops()
    {
        _target.MoveX(_engine, 10f, 1f).SetDelay(0.5f).SetLoops(2);
        _engine.Step(1.75f, 1.75f);
        // 1.75 less the one delay is 1.25, a quarter into the second loop. A delay before both
        // loops would still be holding the value here.
        Assert.Equal(2.5f, _target.X, 5);
    }

    [Fact]
    public void Zero_duration_sets_the_end_value_and_completes_on_its_first_step()
    {
        var completed = 0;
        _target.MoveX(_engine, 4f, 0f).OnComplete(() => completed++);
        // Even a step of no time is enough to finish a tween of zero duration.
        _engine.Step(0f, 0f);
        Assert.Equal(4f, _target.X);
        Assert.Equal(1, completed);

        _engine.Step(1f, 1f);
        Assert.Equal(1, completed);
    }

    [Fact]
    public void Unscaled_tweens_run_on_unscaled_time_and_the_rest_on_game_time()
    {
        var other = new TestTarget();
        _target.MoveX(_engine, 10f, 1f).SetUpdate(unscaled: true);
        other.MoveX(_engine, 10f, 1f);

        // Game time stands still, as in a paused game, while half a second of unscaled time
        // passes.
        _engine.Step(0f, 0.5f);

        Assert.Equal(5f, _target.X, 5);
        Assert.Equal(0f, other.X);
    }

    [Fact]
    public void OnUpdate_follows_every_step_that_moves_the_tween()
    {
        var updates = new List<float>();
        var tween = _target.MoveX(_engine, 10f, 1f).SetDelay(0.5f);
        tween.OnUpdate(() => updates.Add(_target.X));

        _engine.Step(0.25f, 0.25f);
        _engine.Step(0.5f, 0.5f);
        tween.Pause();
        _engine.Step(0.5f, 0.5f);
        tween.Play();
        _engine.Step(1f, 1f);

        // The step inside the delay and the one taken while paused report nothing. The other two
        // give 2.5, from the 0.25 left after the delay, and the end value 10.
        Assert.Equal([2.5f, 10f], updates);
    }

    [Fact]
    public void Every_value_type_is_blended_and_overshoots_with_back_eases()
    {
        var target = new TestTarget { Tint = Color.black };
        _engine.To(target, () => target.Position, v => target.Position = v, new Vector2(10, -10), 1f).SetEase(Ease.OutBack);
        _engine.To(target, () => target.Scale, v => target.Scale = v, Vector3.One, 1f).SetEase(Ease.Linear);
        _engine.To(target, () => target.Tint, v => target.Tint = v, Color.white.WithAlpha(0), 1f).SetEase(Ease.Linear);

        _engine.Step(0.5f, 0.5f);

        // OutBack at the halfway point is about 1.0877, so the position is already past its end of
        // 10, and the negative axis overshoots likewise.
        var overshoot = EaseFunctions.Evaluate(Ease.OutBack, 0.5f) * 10f;
        Assert.Equal(new Vector2(overshoot, -overshoot), target.Position);
        Assert.Equal(new Vector3(0.5f), target.Scale);
        // Alpha is blended like the other channels, going from 1 to 0 while they rise from 0 to 1.
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 0.5f), target.Tint);
    }
}
