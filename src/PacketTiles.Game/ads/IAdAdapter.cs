using PacketTiles.Protocol.Config;

namespace PacketTiles.Game.Ads;

/// <summary>What the ad facade asks of an ad network, or of a set of them.</summary>
public interface IAdAdapter
{
    void init(string appID, string appKey, AdConfig config);
    void preloadRewardVideoAd(bool vertical, AdLoadListener listener);
    void preloadInterstitialAd(int width, int height, bool vertical, AdLoadListener listener);
    void hideBanner();
    void showBannerAd(int width, int height, bool showAtTop, AdShowListener? listener);
    void showInterstitialAd(AdShowListener? listener, string position);
    void showRewardVideo(AdShowListener? listener, string position);
    bool canShowRewardAd();
    bool canShowInterstitialAd();
    AdConfig? getConfig();
}
