namespace PacketTiles.Game.Ads;

/// <summary>The kinds of placement the placement queue loads.</summary>
public enum AdType
{
    INTERSTITIAL = 0,
    REWARD_AD = 1,
}
