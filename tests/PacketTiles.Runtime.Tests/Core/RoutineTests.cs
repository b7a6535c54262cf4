/*
 * Checks when coroutines take their steps and how they end, using frame counts, scaled and real
 * time, nested routines and failures. Each test starts a local iterator on a Host component and
 * then steps the world, so the iterator's side effects show the frame in which it was resumed.
 * Time is reached through static members, while the number of running routines is read from the
 * fixture's world.
 */
using System.Collections;
using PacketTiles.Runtime;
using PacketTiles.Runtime.Tests.Logging;

namespace PacketTiles.Runtime.Tests.Core;

public class RoutineTests
{
    /// <summary>
    /// Empty on purpose: StartCoroutine is called on a component, so a routine needs one to belong
    /// to.
    /// </summary>
    sealed class Host : Component;

    [Fact]
    public void The_first_step_runs_inside_the_start_call_and_yield_null_waits_one_frame()
    {
        using var f = new WorldFixture();
        var host = new GameObject("h").AddComponent<Host>();
        var steps = new List<int>();
        host.StartCoroutine(Steps());
        Assert.Equal([1], steps);
        f.Step();
        Assert.Equal([1, 2], steps);
        f.Step();
        Assert.Equal([1, 2, 3], steps);

        IEnumerator Steps()
        {
            // The frame count is 0 before the first Step, so this records 1; the resumes in the
            // first and second frames record 2 and 3.
            steps.Add(Time.frameCount + 1);
            yield return null;
            steps.Add(Time.frameCount + 1);
            yield return null;
            steps.Add(Time.frameCount + 1);
        }
    }

    [Fact]
    public void Waits_in_game_seconds_follow_the_time_scale_and_real_seconds_do_not()
    {
        using var f = new WorldFixture();
        var host = new GameObject("h").AddComponent<Host>();
        float? gameDone = null, realDone = null;
        // Set before the waits start, so both of them run wholly at half speed.
        Time.timeScale = 0.5f;
        host.StartCoroutine(Wait(new WaitForSeconds(0.5f), t => gameDone = t));
        host.StartCoroutine(Wait(new WaitForSecondsRealtime(0.5f), t => realDone = t));
        // 120 frames are about 2 real seconds, enough for both waits to end; a wait still open
        // would leave null and make Value throw.
        f.Step(120);
        // 0.5 game seconds at half speed take a real second; 0.5 real seconds take half that
        Assert.InRange(realDone!.Value, 0.5f, 0.5f + 1.5f / 60);
        // The slack of 1.5 frames, 0.025 s, allows for a wait ending on the first frame past its
        // time, plus rounding.
        Assert.InRange(gameDone!.Value, 1.0f, 1.0f + 1.5f / 60);

        IEnumerator Wait(object wait, Action<float> done)
        {
            yield return wait;
            // Both waits are measured on the unscaled clock, which makes their results comparable.
            done(Time.realtimeSinceStartup);
        }
    }

    [Fact]
    public void Nested_routines_and_wait_until_resume_their_caller_in_order()
    {
        using var f = new WorldFixture();
        var host = new GameObject("h").AddComponent<Host>();
        var journal = new List<string>();
        var gate = false;
        host.StartCoroutine(Outer());
        // Starting the outer routine also enters the inner one at once, down to its first yield,
        // before any frame has run.
        Assert.Equal(["outer", "inner"], journal);
        f.Step(3);
        // The inner routine ends and the outer goes on to its WaitUntil; the remaining frames add
        // nothing while the gate is shut.
        Assert.Equal(["outer", "inner", "inner done", "waiting"], journal);
        gate = true;
        f.Step();
        Assert.Equal("gate open", journal[^1]);

        IEnumerator Outer()
        {
            journal.Add("outer");
            yield return Inner();
            journal.Add("waiting");
            yield return new WaitUntil(() => gate);
            journal.Add("gate open");
        }

        IEnumerator Inner()
        {
            journal.Add("inner");
            yield return null;
            journal.Add("inner done");
        }
    }

    [Fact]
    public void A_wait_condition_that_throws_is_logged_and_ends_its_routine()
    {
        using var f = new WorldFixture();
        using var log = new LogRecorder();
        var host = new GameObject("h").AddComponent<Host>();
        var resumed = false;
        host.StartCoroutine(Waiting());
        f.Step(2);
        Assert.False(resumed);
        Assert.Single(log.About("condition broke"));
        // The failure comes from the condition and not from the routine's body, and still the
        // routine must leave the world's list.
        Assert.Equal(0, f.World.Routines.Count);

        IEnumerator Waiting()
        {
            yield return new WaitUntil(() => throw new InvalidOperationException("condition broke"));
            resumed = true;
        }
    }

    [Fact]
    public void A_routine_stops_with_its_object()
    {
        using var f = new WorldFixture();
        var host = new GameObject("h").AddComponent<Host>();
        var ticks = 0;
        host.StartCoroutine(Forever());
        f.Step(2);
        // Ticks so far are 3: one inside StartCoroutine and one for each of two frames. The frame
        // of the destroy adds the fourth, and the two after it add none.
        Component.Destroy(host.gameObject);
        f.Step(3);
        // the routine still steps in the frame of the destroy call: removal comes at the end of that frame
        Assert.Equal(4, ticks);
        Assert.Equal(0, f.World.Routines.Count);

        IEnumerator Forever()
        {
            while (true)
            {
                ticks++;
                yield return null;
            }
        }
    }
}
