/*
 * Holds the app's and the red-packet client's dispatchers to the same contract: work handed over
 * from any thread runs on the main thread during a world step. The constructor builds a world,
 * creates both singletons and steps once; a test then enqueues, steps again and checks order,
 * thread and frame. Dispatcher.All hides the two types behind delegates, so a theory picks one by
 * its key. The thread that runs the test plays the main thread, because it is the one that calls
 * Step.
 */
using System.Collections;
using PacketTiles.Runtime;
using AppDispatcher = PacketTiles.Game.Foundation.MainThreadDispatcher;
using RedPacketDispatcher = PacketTiles.Game.RedPacket.Net.MainThreadDispatcher;

namespace PacketTiles.Game.Tests.Foundation;

public sealed class MainThreadDispatcherTests : IDisposable
{
    readonly SingletonWorld _world = new();
    readonly int _mainThread = Environment.CurrentManagedThreadId;

    public MainThreadDispatcherTests()
    {
        // made on the main thread before any worker enqueues, and started
        _ = AppDispatcher.Instance;
        _ = RedPacketDispatcher.Instance;
        _world.Step();
    }

    public void Dispose() => _world.Dispose();

    /// <summary>The two dispatchers behind one face, each reached through its own singleton accessor.</summary>
    public sealed record Dispatcher(Action<Action> Enqueue, Action<IEnumerator> EnqueueRoutine)
    {
        /// <summary>
        /// The delegates read Instance on each call instead of holding an object, so this static
        /// table keeps working when the next test builds a new world.
        /// </summary>
        public static readonly IReadOnlyDictionary<string, Dispatcher> All = new Dictionary<string, Dispatcher>
        {
            ["app"] = new(a => AppDispatcher.Instance.Enqueue(a), r => AppDispatcher.Instance.Enqueue(r)),
            ["redpacket"] = new(a => RedPacketDispatcher.Instance!.Enqueue(a), r => RedPacketDispatcher.Instance!.Enqueue(r)),
        };
    }

    /// <summary>
    /// These names must match the keys of Dispatcher.All, which the theories index directly.
    /// </summary>
    public static TheoryData<string> Kinds => ["app", "redpacket"];

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Actions_from_worker_threads_run_on_the_main_thread_in_the_next_frame_in_their_order(string kind)
    {
        var dispatcher = Dispatcher.All[kind];
        const int workers = 4, perWorker = 200;
        // Needs no lock: the workers only enqueue, and the entries that add to it run one after
        // another in the drain.
        var ran = new List<(int worker, int seq, int thread, int frame)>();

        var threads = Enumerable.Range(0, workers).Select(w => new Thread(() =>
        {
            for (var i = 0; i < perWorker; i++)
            {
                // The loop variable is shared by all closures of the loop; without this copy the
                // entries would run after the loop and record 200.
                var seq = i;
                dispatcher.Enqueue(() => ran.Add((w, seq, Environment.CurrentManagedThreadId, _world.World.Clock.frameCount)));
            }
        })).ToList();
        threads.ForEach(t => t.Start());
        threads.ForEach(t => t.Join());
        // All 800 entries are queued by now, and enqueuing alone must not run any.
        Assert.Empty(ran);

        _world.Step();
        var frame = _world.World.Clock.frameCount;

        Assert.Equal(workers * perWorker, ran.Count);
        Assert.All(ran, r => Assert.Equal((_mainThread, frame), (r.thread, r.frame)));
        // How the workers interleave is left open; only the order within one worker is fixed.
        foreach (var byWorker in ran.GroupBy(r => r.worker))
            Assert.Equal(Enumerable.Range(0, perWorker), byWorker.Select(r => r.seq));
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void An_action_enqueued_by_a_running_entry_runs_in_the_same_drain(string kind)
    {
        var dispatcher = Dispatcher.All[kind];
        var ran = new List<(string name, int frame)>();
        void Record(string name) => ran.Add((name, _world.World.Clock.frameCount));

        dispatcher.Enqueue(() =>
        {
            Record("outer");
            dispatcher.Enqueue(() => Record("inner"));
        });
        dispatcher.Enqueue(() => Record("next"));
        _world.Step();

        var frame = _world.World.Clock.frameCount;
        // The inner action joins the back of the queue, so it runs after "next" but still in the
        // same frame.
        Assert.Equal([("outer", frame), ("next", frame), ("inner", frame)], ran);
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void An_enqueued_routine_takes_its_first_step_in_the_drain_and_later_steps_in_later_frames(string kind)
    {
        var dispatcher = Dispatcher.All[kind];
        var steps = new List<int>();
        IEnumerator Routine()
        {
            steps.Add(_world.World.Clock.frameCount);
            yield return null;
            steps.Add(_world.World.Clock.frameCount);
        }

        var worker = new Thread(() => dispatcher.EnqueueRoutine(Routine()));
        worker.Start();
        worker.Join();
        _world.Step(3);

        // Three steps end at frame n, so the first was n - 2. The routine needs two of them; the
        // third shows that it does not run on.
        var first = _world.World.Clock.frameCount - 2;
        Assert.Equal([first, first + 1], steps);
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_failing_entry_is_logged_and_the_rest_of_the_queue_still_runs(string kind)
    {
        var dispatcher = Dispatcher.All[kind];
        var ran = new List<string>();
        dispatcher.Enqueue(() => ran.Add("before"));
        dispatcher.Enqueue(() => throw new InvalidOperationException("listener failed"));
        dispatcher.Enqueue(() => ran.Add("after"));

        // LogLines keeps only what is logged on the calling thread, so the step has to run inside
        // this call.
        var lines = LogLines.Of(() => _world.Step());

        Assert.Equal(["before", "after"], ran);
        Assert.Equal(["System.InvalidOperationException: listener failed"], lines);

        // the queue's lock was released: a worker can still hand work over
        var worker = new Thread(() => dispatcher.Enqueue(() => ran.Add("later")));
        worker.Start();
        worker.Join();
        _world.Step();
        Assert.Equal("later", ran[^1]);
    }

    [Fact]
    public void The_two_dispatchers_keep_separate_queues()
    {
        var ran = new List<string>();
        Dispatcher.All["app"].Enqueue(() => ran.Add("app"));
        Dispatcher.All["redpacket"].Enqueue(() => ran.Add("redpacket"));

        var app = AppDispatcher.Instance;
        // While disabled, the app dispatcher must keep its entry queued: it runs in the first step
        // after enabling, not before and not never.
        app.enabled = false;
        _world.Step();
        Assert.Equal(["redpacket"], ran);

        app.enabled = true;
        _world.Step();
        Assert.Equal(["redpacket", "app"], ran);
    }
}
