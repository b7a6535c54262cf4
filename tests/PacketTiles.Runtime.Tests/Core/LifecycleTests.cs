/*
 * Steps a small world frame by frame and checks when components get their callbacks, when
 * destroyed objects really go and how objects are found. Each test opens a WorldFixture, builds
 * objects and then compares a journal of callbacks, a lookup result or IsAlive. Probe writes its
 * tag and the callback's name to the journal; the action given to AddComponent sets both before
 * Awake, or the Awake entry would be missing. The small components at the end let a test run its
 * own code inside Update or OnDestroy.
 */
using PacketTiles.Runtime.Tests.Logging;
using PacketTiles.Runtime;

namespace PacketTiles.Runtime.Tests.Core;

public class LifecycleTests
{
    [Fact]
    public void Callbacks_run_in_the_frame_order_and_destroy_waits_for_the_end_of_the_frame()
    {
        using var f = new WorldFixture();
        var journal = new List<string>();
        var obj = new GameObject("a");
        obj.AddComponent<Probe>(p => { p.Journal = journal; p.Tag = "a"; });
        f.Step();
        // Destroy only schedules the removal. The object lives through the next Step and gets one
        // more Update before OnDestroy, which is why the journal holds two updates.
        Component.Destroy(obj);
        Assert.True(obj.IsAlive);
        f.Step();
        Assert.False(obj.IsAlive);
        Assert.Equal(["a.Awake", "a.Start", "a.Update", "a.Update", "a.OnDestroy"], journal);
    }

    [Fact]
    public void A_component_added_during_update_starts_next_frame()
    {
        using var f = new WorldFixture();
        var journal = new List<string>();
        var host = new GameObject("host");
        // The spawner creates b in the middle of the first frame's updates. Awake comes within
        // that frame, while Start and the first Update wait for the next.
        host.AddComponent<Spawner>(s => s.Spawn = () => new GameObject("b").AddComponent<Probe>(p => { p.Journal = journal; p.Tag = "b"; }));
        f.Step();
        Assert.Equal(["b.Awake"], journal);
        f.Step();
        Assert.Equal(["b.Awake", "b.Start", "b.Update"], journal);
    }

    [Fact]
    public void Inactive_objects_get_no_update_and_timed_destroys_follow_game_time()
    {
        using var f = new WorldFixture();
        var journal = new List<string>();
        var parent = new GameObject("parent");
        var child = new GameObject("child", parent.transform);
        child.AddComponent<Probe>(p => { p.Journal = journal; p.Tag = "c"; });
        // Deactivating the parent is enough to silence the child: three frames pass without Start
        // or Update.
        parent.SetActive(false);
        f.Step(3);
        Assert.Equal(["c.Awake"], journal);

        // With frames of 1/60 s, 0.1 s is six frames: the child is alive after five and gone after
        // seven. The sixth is not checked, as the due time falls right on its edge. OnDestroy
        // still reaches the inactive child.
        Component.Destroy(parent, 0.1f);
        f.Step(5);
        Assert.True(child.IsAlive);
        f.Step(2);
        Assert.False(child.IsAlive);
        Assert.Equal("c.OnDestroy", journal[^1]);
    }

    [Fact]
    public void Destroying_a_component_keeps_its_object()
    {
        using var f = new WorldFixture();
        var obj = new GameObject("a");
        var probe = obj.AddComponent<Probe>();
        Component.Destroy(probe);
        f.Step();
        Assert.True(obj.IsAlive);
        Assert.False(probe.IsAlive);
        Assert.Null(obj.GetComponent<Probe>());
    }

    [Fact]
    public void A_component_destroyed_from_another_one_s_OnDestroy_is_removed_too()
    {
        using var f = new WorldFixture();
        var obj = new GameObject("a");
        var probe = obj.AddComponent<Probe>();
        var owner = obj.AddComponent<DestroysOnDestroy>(d => d.Other = probe);
        Component.Destroy(owner);
        // The probe's removal is requested while the owner is being removed, so two frames are
        // allowed for both to finish.
        f.Step(2);
        Assert.True(obj.IsAlive);
        Assert.Empty(obj.Components);
    }

    [Fact]
    public void Lookups_find_live_objects_by_type_and_by_path()
    {
        using var f = new WorldFixture();
        var root = new GameObject("GameCanvas");
        var panel = new GameObject("MainPanel", root.transform);
        var button = new GameObject("BtnPause", panel.transform);
        var probe = button.AddComponent<Probe>();

        Assert.Same(button, f.World.Find("GameCanvas/MainPanel/BtnPause"));
        // World.Find takes the path from the root object's name on, while Find on an object starts
        // at its children.
        Assert.Same(button, root.Find("MainPanel/BtnPause"));
        Assert.Null(root.Find("MainPanel/Nothing"));
        Assert.Same(probe, Component.FindObjectOfType<Probe>());
        Assert.Equal("GameCanvas/MainPanel/BtnPause", button.Path);
        // The button itself is not switched off; an inactive parent is enough to hide its probe
        // from the search by type.
        panel.SetActive(false);
        Assert.Null(Component.FindObjectOfType<Probe>());
    }

    [Fact]
    public void Losing_and_regaining_focus_is_told_to_every_component()
    {
        using var f = new WorldFixture();
        var journal = new List<string>();
        new GameObject("a").AddComponent<Probe>(p => p.Journal = journal);
        f.Step();
        // The world notices the flag during a Step, so each change needs a frame of its own. No
        // tag is set here, and the entries carry Probe's default "p".
        f.Backend.IsMinimized = true;
        f.Step();
        f.Backend.IsMinimized = false;
        f.Step();
        Assert.Equal(["p.Focus False", "p.Focus True"], journal.Where(j => j.Contains("Focus")));
    }

    [Fact]
    public void A_callback_or_routine_that_throws_is_logged_and_the_frame_goes_on()
    {
        using var f = new WorldFixture();
        var journal = new List<string>();
        using var log = new LogRecorder();
        var faulty = new GameObject("faulty");
        faulty.AddComponent<Spawner>(s => s.Spawn = () => throw new InvalidOperationException("update failed"));
        faulty.AddComponent<Spawner>().StartCoroutine(Failing(journal));
        new GameObject("b").AddComponent<Probe>(p => { p.Journal = journal; p.Tag = "b"; });

        f.Step(3);

        var errors = log.Messages.Where(m => m.Level == LogLevel.Error).Select(m => m.Text).ToList();
        // The routine's first step is expected ahead of b.Awake, and b must get its Update in all
        // three frames despite the failures beside it.
        Assert.Equal(["routine step", "b.Awake", "b.Start", "b.Update", "b.Update", "b.Update"], journal);
        // the faulty update throws in every frame; the routine ends at its first failure
        Assert.Equal(3, errors.Count(e => e.Contains("update failed")));
        Assert.Equal(1, errors.Count(e => e.Contains("routine failed")));
    }

    /// <summary>
    /// The yield splits the routine: the journal entry belongs to the first run, and the exception
    /// comes only when a later frame resumes it.
    /// </summary>
    static System.Collections.IEnumerator Failing(List<string> journal)
    {
        journal.Add("routine step");
        yield return null;
        throw new InvalidOperationException("routine failed");
    }

    sealed class DestroysOnDestroy : Component
    {
        public Component? Other { get; set; }

        /// <summary>
        /// Other must be set before this component is destroyed, since the call assumes it is not
        /// null.
        /// </summary>
        protected override void OnDestroy() => Destroy(Other!);
    }

    sealed class Spawner : Component
    {
        public Action? Spawn { get; set; }

        protected override void Update()
        {
            // Spawn is cleared only after the call returns. A normal action therefore runs once,
            // while one that throws stays set and runs again in every frame, which gives the
            // logging test its three errors.
            Spawn?.Invoke();
            Spawn = null;
        }
    }
}
