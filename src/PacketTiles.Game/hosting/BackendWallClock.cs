using PacketTiles.Runtime;

namespace PacketTiles.Game.Hosting;

/// <summary>A wall clock that starts at the real time and then moves only with the backend's clock.</summary>
sealed class BackendWallClock(IBackend backend) : TimeProvider
{
    readonly DateTimeOffset _start = System.GetUtcNow() - TimeSpan.FromSeconds(backend.RealTime);

    public override DateTimeOffset GetUtcNow() => _start + TimeSpan.FromSeconds(backend.RealTime);
}
