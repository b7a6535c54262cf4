using System.Numerics;
using PacketTiles.Runtime;

namespace PacketTiles.Game.Platform.Ads;

/// <summary>A rectangle in logical window pixels, from the top-left corner, as phone SDKs take them.</summary>
public readonly record struct PixelRect(int x, int y, int width, int height)
{
    /// <summary>
    /// Where this rectangle, placed in a window of size <paramref name="placedIn"/>, stands in one of size
    /// <paramref name="window"/> when it keeps to the bottom edge: its size and its distances from the bottom edge and
    /// from the centre line grow and shrink with the width of the portrait layout.
    /// </summary>
    public PixelRect KeptAtBottom(Vector2 placedIn, Vector2 window)
    {
        var before = Canvas.WholeSize(placedIn, Canvas.Portrait).X;
        if (placedIn == window || before <= 0) return this;
        var k = Canvas.WholeSize(window, Canvas.Portrait).X / before;
        var w = (int)MathF.Round(width * k);
        var h = (int)MathF.Round(height * k);
        var fromCentre = (x + width / 2f - placedIn.X / 2) * k;
        var fromBottom = (int)MathF.Round((placedIn.Y - y - height) * k);
        return new PixelRect((int)MathF.Round(window.X / 2 + fromCentre - w / 2f), (int)window.Y - fromBottom - h, w, h);
    }
}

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
