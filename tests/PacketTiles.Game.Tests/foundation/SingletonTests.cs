/*
 * Compares how the singleton component bases behave when no copy, one copy or two exist, and what
 * becomes of the instance across screen loads and destruction. The theories pick a base by its
 * short name from SingletonBase.All and state the expected difference per row. Each test has its
 * own SingletonWorld, whose disposal ends the singletons. Loads and destruction are checked only
 * after a step has applied them, and log lines are compared whole, so an extra message fails a
 * test too.
 */
using PacketTiles.Runtime;
using GameSingleton = PacketTiles.Game.Foundation;
using ToolkitSingleton = PacketTiles.Game.Toolkit;

namespace PacketTiles.Game.Tests.Foundation;

public sealed class SingletonTests : IDisposable
{
    const string Board = "Board";
    const string MoreThanOneError =
        "[Singleton] Something went really wrong  - there should never be more than 1 singleton! Reopening the scene might fix it.";
    const string QuitWarning =
        "[Singleton] Instance 'PacketTiles.Game.Tests.Foundation.GuardedProbe' already destroyed on application quit. Won't create again - returning null.";

    /// <summary>
    /// Not readonly, because one test swaps in a second world, which Dispose then ends.
    /// </summary>
    SingletonWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// The persistent column says whether the made copy outlives a screen load, and a null log line
    /// means that nothing at all may be logged. The guarded base names its holder by the full type
    /// name, the other two by the short one.
    /// </summary>
    [Theory]
    [InlineData("app", "AppProbe", true, "Create singleton object: AppProbe")]
    [InlineData("guarded", "(singleton) PacketTiles.Game.Tests.Foundation.GuardedProbe", true, null)]
    [InlineData("lazy", "[@LazyProbe]", false, null)]
    public void With_no_copy_placed_the_accessor_makes_one_on_a_named_holder(string kind, string holderName, bool persistent, string? logLine)
    {
        var singleton = SingletonBase.All[kind];
        Component? first = null, second = null;

        var lines = LogLines.Of(() =>
        {
            first = singleton.Read();
            // Both reads share one capture, so a second creation would show as a second log line.
            second = singleton.Read();
        });

        Assert.NotNull(first);
        Assert.Same(first, second);
        Assert.Equal(logLine is null ? [] : [logLine], lines);
        Assert.Equal(holderName, first.gameObject.name);
        Assert.Equal(1, _world.CountNamed(holderName));

        // Loading the empty screen removes whatever is not persistent: the lazy copy goes, the app
        // and guarded ones stay.
        _world.Load(SingletonWorld.EmptyScreen);
        Assert.Equal(persistent, first.IsAlive);
    }

    [Fact]
    public void A_placed_copy_is_found_and_no_holder_is_made()
    {
        var placed = new GameObject("Placed").AddComponent<AppProbe>();

        var lines = LogLines.Of(() => Assert.Same(placed, AppProbe.Instance));

        Assert.Empty(lines);
        // The app base makes the holder persistent even when the copy was placed by hand on an
        // ordinary object.
        Assert.True(placed.gameObject.IsPersistent);
        Assert.Equal(0, _world.CountNamed("AppProbe"));
    }

    // two copies placed in the same content; the accessor is read once both have run their creation callback
    [Theory]
    [InlineData("app", false, true, 1, null)]
    [InlineData("guarded", true, true, null, MoreThanOneError)]
    [InlineData("lazy", true, true, null, null)]
    [InlineData("manual", true, true, 1, null)]
    [InlineData("persistent", false, false, 1, null)]
    public void A_second_copy_is_handled_by_the_rule_of_its_base(
        string kind, bool secondKept, bool secondHolderKept, int? hooks, string? logLine)
    {
        var singleton = SingletonBase.All[kind];
        var first = singleton.Place(new GameObject("First"));
        var second = singleton.Place(new GameObject("Second"));
        // Applies the removal that the second copy may have asked for in its creation callback,
        // before its state is checked.
        _world.Step();

        Component? read = null;
        var lines = LogLines.Of(() => read = singleton.Read());

        Assert.Same(first, read);
        Assert.Equal(logLine is null ? [] : [logLine], lines);
        Assert.Equal(secondKept, second.IsAlive);
        // The app base removes just the second component and leaves its object, the persistent
        // base removes the object as well, and the other three keep both.
        Assert.Equal(secondHolderKept, second.gameObject.IsAlive);
        Assert.Equal(secondKept ? 2 : 1, singleton.LiveCopies());
        // Hooks is null for the guarded and lazy probes, which do not implement IHookProbe, so the
        // casts are skipped. For the manual base the sum is 1 although both copies live: only one
        // of them ran the hook.
        if (hooks is { } expected)
            Assert.Equal(expected, ((IHookProbe)first).Hooks + ((IHookProbe)second).Hooks);
    }

    // the board screen places one copy; reloading it places another while the first may still live
    [Theory]
    [InlineData("app", true, 1)]
    [InlineData("guarded", false, null)]
    [InlineData("lazy", false, null)]
    [InlineData("manual", false, 2)]
    [InlineData("persistent", true, 1)]
    public void Reloading_the_screen_that_places_a_copy_keeps_one_instance(string kind, bool originalSurvives, int? hooks)
    {
        var singleton = SingletonBase.All[kind];
        var placed = new List<Component>();
        // The callback runs on each load, so after two loads the list holds the original first and
        // the newcomer second.
        _world.World.Screens.Register(Board, () => placed.Add(singleton.Place(new GameObject("Holder"))));
        _world.Load(Board);

        _world.Load(Board);
        _world.Step(); // a copy removed by its own creation callback goes at the end of the next frame
        Component? read = null;
        var lines = LogLines.Of(() => read = singleton.Read());

        Assert.Empty(lines);
        // App and persistent keep the original and discard the newcomer. The other three lose the
        // original with its screen, and the accessor returns the newcomer.
        Assert.Same(originalSurvives ? placed[0] : placed[1], read);
        Assert.Equal(originalSurvives, placed[0].IsAlive);
        Assert.Equal(1, singleton.LiveCopies());
        // Sums over both copies, dead ones included: 2 for manual, whose newcomer takes over and
        // is initialised too, and 1 where the newcomer was discarded.
        if (hooks is { } expected)
            Assert.Equal(expected, placed.Sum(p => ((IHookProbe)p).Hooks));
    }

    [Fact]
    public void After_its_instance_is_destroyed_the_app_base_takes_the_next_copy_and_keeps_it_across_loads()
    {
        var old = AppProbe.Instance;
        Component.Destroy(old.gameObject);
        _world.Step();
        // The destroyed instance has to give up its place here, or the next copy would be treated
        // as a surplus second one and removed.
        Assert.False(AppProbe.IsInstantiated());

        var next = new GameObject("Next").AddComponent<AppProbe>();
        _world.Load(SingletonWorld.EmptyScreen);

        Assert.True(next.IsAlive);
        // The hook ran for the new copy, so it was accepted as the instance and not merely left
        // alive.
        Assert.Equal(1, next.Hooks);
        Assert.Same(next, AppProbe.Instance);
    }

    [Fact]
    public void After_a_destruction_the_guarded_accessor_warns_on_every_read_until_a_new_copy_is_created()
    {
        Component.Destroy(GuardedProbe.Instance!.gameObject);
        _world.Step();

        GuardedProbe? first = null, second = null;
        var lines = LogLines.Of(() =>
        {
            first = GuardedProbe.Instance;
            second = GuardedProbe.Instance;
        });

        Assert.Null(first);
        Assert.Null(second);
        // Each read warns and returns null, and neither creates a copy; the count below stays 0.
        Assert.Equal([QuitWarning, QuitWarning], lines);
        Assert.Equal(0, SingletonBase.All["guarded"].LiveCopies());

        // Creating a copy by hand lifts the guard: the next read returns it without a warning.
        var again = new GameObject("Again").AddComponent<GuardedProbe>();
        Assert.Empty(LogLines.Of(() => Assert.Same(again, GuardedProbe.Instance)));
    }

    [Fact]
    public void The_guarded_shutdown_guard_ends_with_its_world()
    {
        Assert.NotNull(GuardedProbe.Instance);
        // Ending the world also ends its instance. If the guard outlived that, the read in the new
        // world would warn and return null instead of making a copy.
        _world.Dispose();
        _world = new SingletonWorld();

        GuardedProbe? made = null;
        var lines = LogLines.Of(() => made = GuardedProbe.Instance);

        Assert.Empty(lines);
        Assert.NotNull(made);
        Assert.Same(_world.World, made.gameObject.world);
    }

    [Fact]
    public void Plain_singletons_are_one_object_each_and_the_manual_one_is_made_on_first_read()
    {
        Assert.Same(PlainService.Instance, PlainService.Instance);
        Assert.Same(PlainManager.Instance, PlainManager.Instance);
        Assert.Same(ToolkitService.instance, ToolkitService.instance);

        // Holds only before the first read of ManualService.instance; the class is private and
        // used in no other test, so nothing can have created it earlier.
        Assert.Equal(0, ManualService.Made);
        Assert.Same(ManualService.instance, ManualService.instance);
        Assert.Equal(1, ManualService.Made);
    }

    sealed class PlainService : GameSingleton.Singleton<PlainService>;

    sealed class PlainManager : GameSingleton.Manager<PlainManager>;

    sealed class ToolkitService : ToolkitSingleton.Singleton<ToolkitService>;

    sealed class ManualService : ToolkitSingleton.ManualSingleton<ManualService>
    {
        /// <summary>
        /// Counts constructions, so an object made again by a later read would show as 2.
        /// </summary>
        public static int Made;
        public ManualService() => Made++;
    }
}
