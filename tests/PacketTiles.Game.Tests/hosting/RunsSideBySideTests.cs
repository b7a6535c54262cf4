/*
 * Checks that the current run follows the work done for it, not the process or one fixed thread.
 * In the first test two threads each play a game, meet at a barrier once both have set their
 * state, read it back, and meet again before returning what they saw. The second test makes a game
 * on a pool thread and steps it from the test's own flow.
 */
using PacketTiles.Game.Ads;
using PacketTiles.Game.Foundation;
using PacketTiles.Game.Hosting;
using PacketTiles.Game.Platform;
using PacketTiles.Runtime;

namespace PacketTiles.Game.Tests.Hosting;

/// <summary>Two whole games in one process, each on a thread of its own, alive at the same time.</summary>
public sealed class RunsSideBySideTests
{
    // what one game saw of its own run, from its thread and from work it handed to other threads
    sealed record Seen(GameApp App, AdManager Ads, string Pref, bool LogOn, GameRun OnPool, GameRun InDelivery, string DataDir);

    [Fact]
    public async Task Two_runs_on_two_threads_see_only_their_own_services_preferences_log_switch_and_workers()
    {
        // Each game waits here until the other has written its preference and log switch;
        // otherwise one could finish before the other began, and nothing would overlap.
        using var bothStarted = new Barrier(2);
        using var bothLooked = new Barrier(2);
        // made before either run, with no flow to pass on: a thread the process had already
        using var posts = new System.Collections.Concurrent.BlockingCollection<Action>();
        Thread poster;
        // A new thread normally inherits the execution context of the code that starts it.
        // Suppressing that leaves the poster without any run of its own.
        using (ExecutionContext.SuppressFlow())
        {
            poster = new Thread(() =>
            {
                foreach (var post in posts.GetConsumingEnumerable()) post();
            }) { IsBackground = true };
            poster.Start();
        }

        Seen Play(string name, bool logOn)
        {
            var dir = Directory.CreateTempSubdirectory("packettiles-side-").FullName;
            var app = GameApp.Create(new HeadlessBackend(), new GameOptions { DataDir = dir, Seed = 1, Quiet = true, Offline = true }, out var error)
                      ?? throw new InvalidOperationException(error);
            app.Start();
            app.Step();
            PlayerPrefs.SetString("who", name);
            Log.Enabled = logOn;
            // The time limit turns a failure in the other game into a failed assertion instead of
            // an endless wait.
            Assert.True(bothStarted.SignalAndWait(TimeSpan.FromSeconds(30)), "the other game did not start");

            // Task.Run passes the caller's context to the pool thread. The result is waited for by
            // blocking, so the game stays on its own thread.
            var onPool = Task.Run(() => GameRun.Current).GetAwaiter().GetResult();
            var delivered = new TaskCompletionSource<GameRun>();
            var delivery = new WorkerDelivery(name);
            // The delivery is made in this run but posted from a thread that has none, so the run
            // seen inside must come from the delivery.
            posts.Add(() => delivery.Post(() => delivered.SetResult(GameRun.Current)));
            var seen = new Seen(app, AdManager.Instance, PlayerPrefs.GetString("who"), Log.Enabled, onPool,
                delivered.Task.WaitAsync(TimeSpan.FromSeconds(10)).GetAwaiter().GetResult(), GameRun.Current.DataDir);
            Assert.True(bothLooked.SignalAndWait(TimeSpan.FromSeconds(30)), "the other game did not look");
            return seen;
        }

        // LongRunning asks for a dedicated thread, so blocking at the barriers does not use up the
        // pool that Play's own Task.Run needs.
        var first = Task.Factory.StartNew(() => Play("first", logOn: true), TaskCreationOptions.LongRunning);
        var second = Task.Factory.StartNew(() => Play("second", logOn: false), TaskCreationOptions.LongRunning);
        // Results come in the order of the arguments, so index 0 is "first" whichever game ended
        // sooner.
        var seen = await Task.WhenAll(first, second);
        posts.CompleteAdding();

        try
        {
            Assert.NotSame(seen[0].Ads, seen[1].Ads);
            Assert.Equal(["first", "second"], seen.Select(s => s.Pref));
            Assert.Equal([true, false], seen.Select(s => s.LogOn));
            foreach (var s in seen)
            {
                Assert.Same(s.App.World.FindObjectOfType<AdManager>(), s.Ads);
                Assert.Same(s.App.Run, s.OnPool);
                Assert.Same(s.App.Run, s.InDelivery);
                Assert.Equal(s.App.DataDir, s.DataDir);
            }
        }
        finally
        {
            // Disposed only after the assertions, which still search both worlds.
            foreach (var s in seen)
            {
                s.App.Dispose();
                Directory.Delete(s.DataDir, recursive: true);
            }
        }
    }

    [Fact]
    public async Task A_game_made_on_a_worker_plays_on_the_thread_that_steps_it()
    {
        var dir = Directory.CreateTempSubdirectory("packettiles-side-").FullName;
        // as the desktop does: a worker makes the game while the window opens on this thread
        var app = await Task.Run(() => GameApp.Create(new HeadlessBackend(), new GameOptions { DataDir = dir, Seed = 1, Quiet = true, Offline = true }, out _)!);
        try
        {
            // A run made current inside the worker's task does not flow back through the await.
            Assert.False(GameRun.IsActive);

            app.Start();
            app.Step(2);

            Assert.Same(app.Run, GameRun.Current);
            Assert.Same(app.World, World.Current);
            Assert.Same(app.World.FindObjectOfType<AdManager>(), AdManager.Instance);
        }
        finally
        {
            app.Dispose();
            Directory.Delete(dir, recursive: true);
        }
    }
}
