/*
 * Adds requests for one named placement to the network-wide ones of IAdAdapter. QueueAdAdapter
 * tests each adapter for this interface and passes over a placement whose adapter lacks it.
 */
namespace PacketTiles.Game.Ads;

/// <summary>A network adapter that serves single placements, for <see cref="QueueAdAdapter"/>.</summary>
public interface IQueueAdAdapter : IAdAdapter
{
    bool canShowReward(string placementID);
    bool canShowInterstitial(string placementID);
    void preloadRewardVideoAd(string placementID, AdLoadListener listener);
    void preloadInterstitialAd(string placementID, AdLoadListener listener);
    void showInterstitialAd(string placementID, AdShowListener? listener, string position);
    void showRewardVideo(string placementID, AdShowListener? listener, string position);
}
