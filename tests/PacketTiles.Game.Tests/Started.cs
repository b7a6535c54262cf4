namespace PacketTiles.Game.Tests;

/// <summary>
/// Waits for a server's start on the pool, so a test's set-up makes its run in its own flow: a run made after an
/// await in an async set-up is current only inside that set-up, never in the test.
/// </summary>
public static class Started
{
    public static T Now<T>(Func<Task<T>> start) => Task.Run(start).GetAwaiter().GetResult();
}
