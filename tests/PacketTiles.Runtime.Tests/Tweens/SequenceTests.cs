/*
 * Checks how a Sequence lays tweens, gaps and callbacks on one timeline and plays, loops, pauses,
 * rewinds or kills them together. The tests share an engine, two targets and an event list;
 * callbacks add names to the list, so its order is the firing order. Time moves only when a test
 * calls Step, and MoveX tweens are linear, so expected positions are simple fractions of the
 * distance.
 */
namespace PacketTiles.Runtime.Tests.Tweens;

public class SequenceTests
{
    readonly TweenEngine _engine = new();
    readonly TestTarget _a = new();
    readonly TestTarget _b = new();
    readonly List<string> _events = [];

    Tween<float> Logged(TestTarget target, string name, float end, float duration) =>
        target.MoveX(_engine, end, duration).OnComplete(() => _events.Add(name));

    /// <summary>
    /// "a" runs from 0 to 1 and "b" joins it at 0, ending at 0.5. The gap lasts until 1.5, where
    /// the callback sits, and "a again" runs from there to 2.5.
    /// </summary>
    Sequence Timeline() => _engine.Sequence()
        .Append(Logged(_a, "a", 10f, 1f))
        .Join(Logged(_b, "b", 10f, 0.5f))
        .AppendInterval(0.5f)
        .AppendCallback(() => _events.Add("callback"))
        .Append(Logged(_a, "a again", 20f, 1f))
        .OnComplete(() => _events.Add("sequence"));

    [Fact]
    public void Append_join_and_interval_lay_out_a_timeline_read_top_to_bottom()
    {
        var sequence = Timeline();
        Assert.Equal(2.5f, sequence.Duration);

        var seen = new List<string>();
        // Twelve frames make 3 seconds, so the last two show that nothing fires after the end at
        // 2.5.
        for (var frame = 1; frame <= 12; frame++)
        {
            _engine.Step(0.25f, 0.25f);
            seen.AddRange(_events.Select(e => $"{frame * 0.25f}:{e}"));
            _events.Clear();
            if (frame == 2) Assert.Equal((5f, 10f), (_a.X, _b.X));
            if (frame == 6) Assert.Equal(10f, _a.X);
            // At 2 seconds the second move is halfway from 10 to 20.
            if (frame == 8) Assert.Equal(15f, _a.X, 5);
        }

        Assert.Equal(["0.5:b", "1:a", "1.5:callback", "2.5:a again", "2.5:sequence"], seen);
        Assert.False(sequence.IsActive());
    }

    [Fact]
    public void One_long_step_still_fires_everything_in_order()
    {
        Timeline();
        _engine.Step(10f, 10f);

        Assert.Equal(["b", "a", "callback", "a again", "sequence"], _events);
        Assert.Equal(20f, _a.X);
    }

    [Fact]
    public void Insert_places_a_tween_at_a_time_and_a_delay_holds_the_whole_sequence()
    {
        var sequence = _engine.Sequence()
            .Append(_a.MoveX(_engine, 10f, 1f))
            .Insert(0.5f, _b.MoveX(_engine, 10f, 2f))
            .SetDelay(1f);
        // The inserted tween ends at 0.5 + 2 = 2.5; the delay is not part of Duration.
        Assert.Equal(2.5f, sequence.Duration);

        _engine.Step(2f, 2f);

        // Two seconds less the delay leave 1: the first tween is done and the second is 0.5 into
        // its 2 seconds, a quarter of 10.
        Assert.Equal((10f, 2.5f), (_a.X, _b.X));
    }

    /// <summary>
    /// One loop lasts 2 seconds. At 2.5, Restart is 0.5 into its second loop, giving 5, while Yoyo
    /// is coming back through 1.5, giving 15.
    /// </summary>
    [Theory]
    [InlineData(LoopType.Restart, 2.5f, 5f)]
    [InlineData(LoopType.Restart, 3.5f, 15f)]
    [InlineData(LoopType.Yoyo, 2.5f, 15f)]
    [InlineData(LoopType.Yoyo, 3.5f, 5f)]
    [InlineData(LoopType.Yoyo, 4f, 0f)]
    [InlineData(LoopType.Yoyo, 5f, 10f)]
    public void Looping_sequences_replay_their_tweens_from_the_values_they_found(LoopType loopType, float time, float expectedX)
    {
        _engine.Sequence()
            .Append(_a.MoveX(_engine, 10f, 1f))
            .Append(_a.MoveX(_engine, 20f, 1f))
            .SetLoops(3, loopType);

        for (var t = 0f; t < time; t += 0.5f)
            _engine.Step(0.5f, 0.5f);

        Assert.Equal(expectedX, _a.X, 5);
    }

    [Fact]
    public void Callbacks_fire_once_per_loop_on_forward_play_only()
    {
        var sequence = _engine.Sequence()
            .AppendCallback(() => _events.Add("start"))
            .Append(Logged(_a, "a", 10f, 1f))
            .AppendCallback(() => _events.Add("end"))
            .SetLoops(2, LoopType.Restart)
            .OnComplete(() => _events.Add("sequence"));

        // The two loops last 2 seconds together, so this step runs past both and ends the
        // sequence.
        _engine.Step(2.5f, 2.5f);

        Assert.Equal(["start", "a", "end", "start", "a", "end", "sequence"], _events);

        _events.Clear();
        _engine.Sequence()
            .AppendCallback(() => _events.Add("start"))
            .Append(Logged(_a, "a", 10f, 1f))
            .SetLoops(2, LoopType.Yoyo);
        _engine.Step(2f, 2f);

        // The second loop plays backwards, so neither the callback nor the tween's completion
        // fires again.
        Assert.Equal(["start", "a"], _events);
        Assert.False(sequence.IsActive());
    }

    [Fact]
    public void Kill_stops_the_sequence_silently_and_complete_plays_out_the_rest_in_order()
    {
        var killed = Timeline();
        _engine.Step(0.75f, 0.75f);
        killed.Kill();
        _engine.Step(5f, 5f);
        Assert.Equal(["b"], _events);
        // The kill came 0.75 into the move to 10, and the value stays there.
        Assert.Equal(7.5f, _a.X, 5);

        _events.Clear();
        // The new timeline starts from the 7.5 left behind, and its "b" fires during the step,
        // before Complete plays the rest.
        var completed = Timeline();
        _engine.Step(0.75f, 0.75f);
        completed.Complete();
        Assert.Equal(["b", "a", "callback", "a again", "sequence"], _events);
        Assert.Equal(20f, _a.X);
    }

    [Fact]
    public void Rewind_restores_every_tween_to_the_value_it_found_paused_and_play_runs_it_again()
    {
        _a.X = 1f;
        var sequence = _engine.Sequence()
            .Append(_a.MoveX(_engine, 10f, 1f))
            .Append(_a.MoveX(_engine, 20f, 1f))
            .Join(_b.MoveX(_engine, 5f, 1f));
        _engine.Step(1.5f, 1.5f);

        sequence.Rewind();
        _engine.Step(1f, 1f);
        // Both targets are back at their first values, 1 and 0, and the step just taken did not
        // move them because Rewind leaves the sequence paused.
        Assert.Equal((1f, 0f), (_a.X, _b.X));
        Assert.False(sequence.IsPlaying());

        sequence.Play();
        _engine.Step(1.5f, 1.5f);
        Assert.Equal((15f, 2.5f), (_a.X, _b.X));
    }

    [Fact]
    public void Pause_holds_the_whole_timeline()
    {
        var sequence = Timeline();
        _engine.Step(0.25f, 0.25f);
        sequence.Pause();
        _engine.Step(5f, 5f);
        Assert.Empty(_events);

        sequence.Play();
        _engine.Step(0.25f, 0.25f);
        // Just 0.5 seconds have counted, where "b" ends; the 5 seconds spent paused are not made
        // up.
        Assert.Equal(["b"], _events);
    }

    [Fact]
    public void Sequences_nest()
    {
        var inner = _engine.Sequence()
            .Append(_a.MoveX(_engine, 10f, 1f))
            .AppendCallback(() => _events.Add("inner"));
        _engine.Sequence()
            .Append(inner)
            .Append(_b.MoveX(_engine, 10f, 1f))
            .SetLoops(2, LoopType.Yoyo);

        _engine.Step(1.5f, 1.5f);
        Assert.Equal((10f, 5f), (_a.X, _b.X));
        _engine.Step(2f, 2f);
        // At 3.5 the second loop is coming back through 0.5: the inner tween is half undone and
        // the outer one is at its start. "inner" fired on the way forward alone.
        Assert.Equal((5f, 0f), (_a.X, _b.X));
        Assert.Equal(["inner"], _events);
    }

    [Fact]
    public void A_tween_in_a_sequence_is_driven_by_it_alone()
    {
        var tween = _a.MoveX(_engine, 10f, 1f);
        var sequence = _engine.Sequence().AppendInterval(1f).Append(tween);
        _engine.Step(0.5f, 0.5f);
        // The sequence is still in its gap, so no write shows that the engine no longer steps the
        // tween by itself.
        Assert.Equal(0, _a.Writes);

        Assert.Throws<InvalidOperationException>(() => tween.SetDelay(1f));
        Assert.Throws<InvalidOperationException>(() => tween.Pause());
        Assert.Throws<InvalidOperationException>(() => _engine.Sequence().Append(tween));
        // This sequence has already been stepped, so it cannot be nested any more.
        Assert.Throws<InvalidOperationException>(() => _engine.Sequence().Append(sequence));
    }

    [Fact]
    public void Only_fresh_finite_tweens_can_be_added()
    {
        var played = _a.MoveX(_engine, 10f, 1f);
        _engine.Step(0.1f, 0.1f);
        // Created after the step, so being endless is the one reason left to refuse it.
        var endless = _b.MoveX(_engine, 10f, 1f).SetLoops(-1);
        var sequence = _engine.Sequence();

        Assert.Throws<InvalidOperationException>(() => sequence.Append(played));
        Assert.Throws<InvalidOperationException>(() => sequence.Append(endless));
        Assert.Throws<InvalidOperationException>(() => sequence.Append(sequence));
    }
}
