namespace PacketTiles.Game.Ads;

/// <summary>One placement of one ad network, as the placement queue loads them.</summary>
public class AdPlacementConfig
{
    /// <summary>The network, as in <see cref="AdConfig.adID"/>.</summary>
    public string adID = "";
    /// <summary>The network's own id of the placement.</summary>
    public string placementID = "";
    public AdType type;
}
