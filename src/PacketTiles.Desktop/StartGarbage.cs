using System.Runtime;

namespace PacketTiles.Desktop;

/// <summary>
/// Gives back the heap the start left behind. At rest the game allocates nothing, so no collection would ever run
/// again: the garbage of the start (the server's making above all, about 5 MiB) would stay resident for the whole run.
/// </summary>
static class StartGarbage
{
    // after the saved tiles' grow-in and the start's first requests, so the pause of one full collection meets no animation
    static readonly TimeSpan Settling = TimeSpan.FromSeconds(2);

    /// <summary>One compacting collection <see cref="Settling"/> after <paramref name="started"/> (the embedded server listening) ends, on a worker.</summary>
    public static void CollectOnceAfter(Task started) => _ = Task.Run(async () =>
    {
        await started.ConfigureAwait(false);
        await Task.Delay(Settling).ConfigureAwait(false);
        // aggressive: the free regions are returned to the system, not kept for a gen0 the game at rest never fills
        GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
    });
}
