/*
 * Turns the SDK's interstitial reports into changes of the inherited busy flag, tracking events
 * and calls on the caller's listener. The adapter's Preload sets isBusy and starts the load; a
 * failed load, a failed show, a failed video or the close clears it here. The position and
 * listener used are those the adapter stored just before its last show.
 */
using PacketTiles.Game.Platform.Ads;
using PacketTiles.Runtime;

namespace PacketTiles.Game.Ads;

/// <summary>The interstitial reports of the SDK, handled on its thread as they arrive.</summary>
public sealed class UparpuInterstitialCallback(UparpuAdAdapter adAdapter) : UparpuLoadCallback(adAdapter), IUparpuInterstitialListener
{
    /// <summary>
    /// Busy stays set on success, because the loaded ad still waits to be shown.
    /// </summary>
    public void onInterstitialAdLoad(string unitId) => Log.Info("UparpuInterstitialCallback onInterstitialAdLoad unitID:" + unitId);

    public void onInterstitialAdLoadFail(string unitId, string code, string message)
    {
        Log.Info("UparpuInterstitialCallback onInterstitialAdLoadFail " + code + " " + message);
        isBusy = false;
    }

    public void onInterstitialAdShow(string unitId)
    {
        Log.Info("UparpuInterstitialCallback onInterstitialAdShow");
        UparpuAdAdapter.Track("Uparpu_Interstitial_Show", _adAdapter.lastInterstitialPosition);
        _adAdapter.interstitialShowListener?.onAdShow(unitId);
    }

    /// <summary>The caller is not told: it hears nothing of a show that never happened.</summary>
    public void onInterstitialAdFailedToShow(string unitId)
    {
        Log.Info("UparpuInterstitialCallback onInterstitialAdFailedToShow");
        isBusy = false;
    }

    public void onInterstitialAdClose(string unitId)
    {
        Log.Info("UparpuInterstitialCallback onInterstitialAdClose");
        // Cleared before the listener runs, so that an onClose handler which preloads the next ad
        // is not turned away as busy.
        isBusy = false;
        _adAdapter.interstitialShowListener?.onClose(unitId);
    }

    public void onInterstitialAdClick(string unitId)
    {
        Log.Info("UparpuInterstitialCallback onInterstitialAdClick");
        UparpuAdAdapter.Track("Uparpu_Interstitial_Click", _adAdapter.lastInterstitialPosition);
    }

    public void onInterstitialAdStartPlayingVideo(string unitId) => Log.Info("UparpuInterstitialCallback onInterstitialAdStartPlayingVideo");

    public void onInterstitialAdEndPlayingVideo(string unitId) => Log.Info("UparpuInterstitialCallback onInterstitialAdEndPlayingVideo");

    public void onInterstitialAdFailedToPlayVideo(string unitId, string code, string message)
    {
        Log.Info("UparpuInterstitialCallback onInterstitialAdFailedToPlayVideo " + code + " " + message);
        // Lets the next preload through without waiting for a close; a close that follows merely
        // clears the flag again.
        isBusy = false;
    }
}
