/*
 * Checks that screens are built and replaced at frame boundaries. A builder is registered under a
 * name, Load or ReloadCurrent asks for it, and the next Step carries the change out. Objects of
 * the old screen go, with their tweens, while those marked DontDestroyOnLoad stay.
 */
using PacketTiles.Runtime;

namespace PacketTiles.Runtime.Tests.Core;

public class ScreenTests
{
    [Fact]
    public void A_reload_at_the_end_of_the_frame_rebuilds_the_screen_and_keeps_persistent_objects()
    {
        using var f = new WorldFixture();
        var builds = 0;
        GameObject? built = null;
        f.World.Screens.Register("Board", () => { builds++; built = new GameObject("GameCanvas"); });
        var service = new GameObject("Service");
        Component.DontDestroyOnLoad(service);

        f.World.Screens.Load("Board");
        Assert.Equal(0, builds);
        f.Step();
        // Kept apart because the builder overwrites built on the reload.
        var first = built!;
        Screens.ReloadCurrent();
        f.Step();

        Assert.Equal(2, builds);
        Assert.False(first.IsAlive);
        Assert.True(built!.IsAlive);
        Assert.True(service.IsAlive);
        Assert.Same(built, f.World.Find("GameCanvas"));
    }

    [Fact]
    public void A_tween_on_an_object_of_the_old_screen_never_completes_after_a_reload()
    {
        using var f = new WorldFixture();
        GameObject? tile = null;
        var completed = false;
        f.World.Screens.Register("Board", () => tile = new GameObject("tile"));
        f.World.Screens.Load("Board");
        f.Step();
        f.World.Tweens.To(tile!, () => 0f, _ => { }, 1f, 0.1f).OnComplete(() => completed = true);
        Screens.ReloadCurrent();
        // 20 frames are about 0.33 s, well past the tween's 0.1 s, so a surviving tween would have
        // completed.
        f.Step(20);
        Assert.False(completed);
    }
}
