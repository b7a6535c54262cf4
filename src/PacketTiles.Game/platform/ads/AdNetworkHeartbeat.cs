using PacketTiles.Runtime;

namespace PacketTiles.Game.Platform.Ads;

/// <summary>The network's beat on the main loop: due loads answer and the ads on show move on, once per frame.</summary>
public sealed class AdNetworkHeartbeat : Component
{
    public AdNetwork network = null!;

    protected override void Update() => network.Tick();
}
