/*
 * Checks the controls on a single tween: Kill, Complete, Pause, Play and Rewind, and the limits on
 * its settings. Tests step the engine partway, use a control, then often step again to show
 * whether the tween still moves. A completion counter tells a silent stop from a real finish.
 */
namespace PacketTiles.Runtime.Tests.Tweens;

public class TweenControlTests
{
    readonly TweenEngine _engine = new();
    readonly TestTarget _target = new();

    [Theory]
    [InlineData(false, 2.5f, 0)]
    [InlineData(true, 10f, 1)]
    public void Kill_stops_where_it_is_silently_and_kill_with_complete_lands_on_the_end(bool complete, float expectedX, int expectedCompletions)
    {
        var completions = 0;
        var tween = _target.MoveX(_engine, 10f, 1f).OnComplete(() => completions++);
        _engine.Step(0.25f, 0.25f);

        tween.Kill(complete);
        // A full second more would finish the tween if the kill had left it in the engine.
        _engine.Step(1f, 1f);

        Assert.Equal(expectedX, _target.X);
        Assert.Equal(expectedCompletions, completions);
        Assert.False(tween.IsActive());
        Assert.False(tween.IsPlaying());
        Assert.Equal(0, _engine.ActiveCount);
    }

    [Theory]
    [InlineData(2, LoopType.Yoyo, 0f)]
    [InlineData(3, LoopType.Yoyo, 10f)]
    [InlineData(-1, LoopType.Restart, 10f)]
    [InlineData(-1, LoopType.Yoyo, 0f)]   // the current loop is coming back
    public void Complete_plays_out_the_loops_and_an_endless_tween_its_current_loop(int loops, LoopType loopType, float expectedX)
    {
        var completions = 0;
        var tween = _target.MoveX(_engine, 10f, 1f).SetLoops(loops, loopType).OnComplete(() => completions++);
        // Puts the tween halfway through its second loop, so Yoyo is on its way back. Two Yoyo
        // loops therefore finish at 0 and three at 10.
        _engine.Step(1.5f, 1.5f);

        tween.Complete();
        // The second call must change nothing, or the completion would be counted twice.
        tween.Complete();

        Assert.Equal(expectedX, _target.X);
        Assert.Equal(1, completions);
        Assert.False(tween.IsActive());
    }

    [Fact]
    public void Completing_a_paused_tween_in_its_delay_reads_its_start_then_lands_on_the_end()
    {
        var seen = new List<float>();
        _target.X = 3f;
        var tween = _engine.To(_target, () => _target.X, v => seen.Add(_target.X = v), 5f, 1f).SetDelay(2f);
        tween.Pause();

        tween.Complete();

        // One entry means that the end is written straight away, with no write of the start value
        // 3 first.
        Assert.Equal([5f], seen);
    }

    [Fact]
    public void Pause_holds_the_tween_and_play_resumes_it_from_there()
    {
        var tween = _target.MoveX(_engine, 10f, 1f);
        _engine.Step(0.25f, 0.25f);

        tween.Pause();
        _engine.Step(0.5f, 0.5f);
        Assert.Equal(2.5f, _target.X);
        Assert.False(tween.IsPlaying());
        Assert.True(tween.IsActive());

        tween.Play();
        _engine.Step(0.5f, 0.5f);
        // 0.25 before the pause and 0.5 after it make 0.75; the paused step adds nothing.
        Assert.Equal(7.5f, _target.X, 5);
        Assert.True(tween.IsPlaying());
    }

    [Fact]
    public void Rewind_goes_back_to_the_start_paused_and_play_replays_the_delay()
    {
        var completions = 0;
        _target.X = 2f;
        var tween = _target.MoveX(_engine, 10f, 1f).SetDelay(0.5f).OnComplete(() => completions++);
        _engine.Step(1f, 1f);

        tween.Rewind();
        Assert.Equal(2f, _target.X);
        Assert.False(tween.IsPlaying());
        Assert.Equal(0f, tween.Elapsed);
        _engine.Step(1f, 1f);
        Assert.Equal(2f, _target.X);

        tween.Play();
        _engine.Step(0.75f, 0.75f);
        // The delay takes 0.5 of the 0.75, leaving a quarter of the way from 2 to 10, which is 4.
        Assert.Equal(4f, _target.X, 5);
        _engine.Step(1f, 1f);
        Assert.Equal(10f, _target.X);
        Assert.Equal(1, completions);
    }

    [Fact]
    public void A_tween_rewound_by_its_own_completion_stays_alive()
    {
        // Declared before it is assigned so that the callback can refer to the tween it belongs
        // to.
        Tween<float>? tween = null;
        tween = _target.MoveX(_engine, 10f, 1f).OnComplete(() => tween!.Rewind());

        _engine.Step(1f, 1f);

        Assert.Equal(0f, _target.X);
        Assert.True(tween.IsActive());
        // The engine must look at the tween's state after the callback, not drop it merely because
        // it reached its end.
        Assert.Equal(1, _engine.ActiveCount);
    }

    [Fact]
    public void Settings_out_of_range_are_refused()
    {
        var tween = _target.MoveX(_engine, 1f, 1f);
        // Zero loops is refused, while -1 is accepted elsewhere as endless.
        Assert.Throws<ArgumentOutOfRangeException>(() => tween.SetLoops(0));
        Assert.Throws<ArgumentOutOfRangeException>(() => tween.SetDelay(-1f));
        Assert.Throws<ArgumentOutOfRangeException>(() => _target.MoveX(_engine, 1f, -1f));
    }
}
