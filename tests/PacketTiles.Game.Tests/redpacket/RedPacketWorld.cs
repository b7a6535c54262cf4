using System.Diagnostics;
using PacketTiles.Game.Foundation;
using RedPacketDispatcher = PacketTiles.Game.RedPacket.MainThreadDispatcher;
using PacketTiles.Runtime;

namespace PacketTiles.Game.Tests.RedPacket;

/// <summary>
/// One run in a fresh data folder with a headless world and the red-packet dispatcher made on the main thread,
/// as the controller makes it. Frames are stepped by hand; replies from a real server arrive in real time.
/// </summary>
public sealed class RedPacketWorld : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("packettiles-redpacket-").FullName;

    public RedPacketWorld()
    {
        Run = new GameRun(new RunSettings { DataDir = _dir, Seed = 1 });
        World = new World(new HeadlessBackend());
        _ = RedPacketDispatcher.Instance;
        Step();
    }

    public GameRun Run { get; }
    public World World { get; }
    public int Frame => World.Clock.frameCount;

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++) World.Step();
    }

    /// <summary>Steps frames until <paramref name="done"/> holds, for 10 s of real time at most.</summary>
    public void StepUntil(Func<bool> done)
    {
        var clock = Stopwatch.StartNew();
        while (!done())
        {
            if (clock.Elapsed > TimeSpan.FromSeconds(10)) throw new TimeoutException("the world did not get there in 10 s");
            Thread.Sleep(2);
            Step();
        }
    }

    /// <summary>Steps until no request of the run is in flight (each one's reply or failure has been handled).</summary>
    public void Settle() => StepUntil(() => Run.Requests.Count == 0);

    public void Dispose()
    {
        World.Shutdown();
        World.Dispose();
        Run.Dispose();
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }
}
