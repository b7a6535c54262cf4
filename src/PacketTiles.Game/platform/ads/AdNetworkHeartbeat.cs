using PacketTiles.Game.Foundation;
using PacketTiles.Runtime;

namespace PacketTiles.Game.Platform.Ads;

/// <summary>
/// The network's beat on the main loop: due loads answer and the ads on show move on, once per frame. Reports
/// still on their way to a listener are work a script's settle waits for.
/// </summary>
public sealed class AdNetworkHeartbeat : Component, IPendingWork
{
    public AdNetwork network = null!;

    public bool HasPendingWork => network.HasReportsOnTheWay;

    protected override void Update() => network.Tick();
}
