using PacketTiles.Game.Foundation;
using PacketTiles.Game.Platform;

namespace PacketTiles.Game.Ads;

/// <summary>Told by the application class, on its own thread, of every return to the foreground: an interstitial on the main loop if one is ready.</summary>
public class ApplicationStateListener : IApplicationStateListener
{
    public virtual void onForeground() => MainThreadDispatcher.Instance.Enqueue(() =>
    {
        var ads = AdManager.Instance;
        if (ads.canShowInterstitialAd()) ads.ShowInterstitialWithKey(new AdShowListener(), "Comeback");
    });
}
