using PacketTiles.Game.Foundation;
using PacketTiles.Runtime;

namespace PacketTiles.Game.Ads;

/// <summary>
/// The one entry point for advertisements. Until InitAd builds the adapter there is nothing to show:
/// every can-show check answers false, so callers that ask first never request a show.
/// </summary>
public sealed class AdManager : SingletonComponent<AdManager>
{
    /// <summary>Interstitials ready to show: none before the adapter exists.</summary>
    public bool canShowInterstitialAd() => false;

    /// <summary>Rewarded videos ready to show: none before the adapter exists, and so nothing to report.</summary>
    public bool canShowRewardAd(bool trackingEvent) => false;

    public bool isRewardReady() => canShowRewardAd(false);

    /// <summary>Counts the request, shown or not; the adapter that shows it comes with InitAd.</summary>
    public void ShowInterstitialWithKey(AdShowListener? listener, string position) => CountRequest("InterstitialShowCount");

    /// <summary>Counts the request, shown or not; the adapter that shows it comes with InitAd.</summary>
    public void ShowRewardBasedVideoWithKey(AdShowListener? listener, string position) => CountRequest("RewardShowCount");

    static void CountRequest(string key) => PlayerPrefs.SetInt(key, PlayerPrefs.GetInt(key, 0) + 1);
}
