using PacketTiles.Game.Ads;
using PacketTiles.Protocol.Config;
using PacketTiles.Runtime;

namespace PacketTiles.Game.Tests.Ads;

/// <summary>A network adapter of the tests' own: it says what it serves and whether it is ready, and notes every call.</summary>
public class FakeAdAdapter : IQueueAdAdapter
{
    public AdConfig Config = new();
    public bool RewardReady;
    public bool InterstitialReady;
    public readonly List<string> Calls = new();
    /// <summary>The stored value of this key at each show, to see whether the count came before or after the call.</summary>
    public string? CountKey;

    public void init(string appID, string appKey, AdConfig config)
    {
        Config = config;
        Calls.Add("init " + config.adID);
    }

    public void preloadRewardVideoAd(bool vertical, AdLoadListener listener) => Calls.Add("preloadReward");
    public void preloadInterstitialAd(int width, int height, bool vertical, AdLoadListener listener) => Calls.Add("preloadInterstitial");
    public void hideBanner() => Calls.Add("hideBanner");
    public void showBannerAd(int width, int height, bool showAtTop, AdShowListener? listener) => Calls.Add("showBanner");
    public void showInterstitialAd(AdShowListener? listener, string position) => Shown("showInterstitial " + position, listener);
    public void showRewardVideo(AdShowListener? listener, string position) => Shown("showReward " + position, listener);

    public bool canShowRewardAd()
    {
        Calls.Add("canShowReward");
        return RewardReady;
    }

    public bool canShowInterstitialAd()
    {
        Calls.Add("canShowInterstitial");
        return InterstitialReady;
    }

    public AdConfig getConfig() => Config;

    /// <summary>The listener of the last show.</summary>
    public AdShowListener? Listener;

    public bool canShowReward(string placementID) => RewardReady;
    public bool canShowInterstitial(string placementID) => InterstitialReady;
    public void preloadRewardVideoAd(string placementID, AdLoadListener listener) => Calls.Add("preloadReward " + placementID);
    public void preloadInterstitialAd(string placementID, AdLoadListener listener) => Calls.Add("preloadInterstitial " + placementID);
    public void showInterstitialAd(string placementID, AdShowListener? listener, string position) => Calls.Add("showInterstitial " + placementID);
    public void showRewardVideo(string placementID, AdShowListener? listener, string position) => Calls.Add("showReward " + placementID);

    void Shown(string call, AdShowListener? listener)
    {
        Calls.Add(CountKey == null ? call : call + " count " + PlayerPrefs.GetInt(CountKey, 0));
        Listener = listener;
    }
}

/// <summary>A loaded type whose name a configuration could spell; the game must never make it.</summary>
public sealed class FooAdAdapter : FakeAdAdapter;
