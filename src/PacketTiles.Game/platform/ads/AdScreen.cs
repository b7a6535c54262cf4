namespace PacketTiles.Game.Platform.Ads;

/// <summary>A rectangle in logical window pixels, from the top-left corner, as phone SDKs take them.</summary>
public readonly record struct PixelRect(int x, int y, int width, int height);

public enum FullScreenKind
{
    Interstitial,
    RewardedVideo,
    Splash,
}

/// <summary>The full-screen ad on show: since when, and (rewarded videos) whether the reward has been earned.</summary>
public sealed record FullScreenAd(FullScreenKind Kind, string UnitId, DateTimeOffset ShownAt, bool Rewarded = false);

/// <summary>An ad placed in a rectangle of the window (the banner, a native ad).</summary>
public sealed record PlacedAd(string UnitId, PixelRect Rect, bool Visible);
