namespace PacketTiles.Game.Platform.Ads;

/// <summary>The kinds of ad the stand-in network serves.</summary>
public enum AdKind
{
    RewardedVideo,
    Interstitial,
    Banner,
    Native,
}
