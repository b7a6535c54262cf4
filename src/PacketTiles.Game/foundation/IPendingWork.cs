using PacketTiles.Runtime;

namespace PacketTiles.Game.Foundation;

/// <summary>A component holding work handed to the main loop that the next frames will do; a script's settle waits for it.</summary>
public interface IPendingWork
{
    bool HasPendingWork { get; }
}

/// <summary>What a run still waits for: its HTTP requests in flight and the work queued for its main loop.</summary>
public static class PendingWork
{
    public static bool Any(GameRun run, World world) =>
        run.Requests.Count > 0 || world.FindObjectsOfType<IPendingWork>().Any(w => w.HasPendingWork);

    /// <summary>Each request and each queue that still holds work, by name.</summary>
    public static List<string> Describe(GameRun run, World world)
    {
        var pending = run.Requests.Describe();
        pending.AddRange(world.FindObjectsOfType<IPendingWork>().Where(w => w.HasPendingWork).Select(w => w.GetType().FullName + " queue"));
        return pending;
    }
}
