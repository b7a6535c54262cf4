using PacketTiles.Protocol.Config;

namespace PacketTiles.Game.Ads;

/// <summary>
/// The facade's one adapter: a network adapter per configured network, in the configuration's order, and every
/// request routed to the networks that serve its kind of ad.
/// </summary>
public sealed class CompositeAdAdapter(AdAdapterClasses classes) : IAdAdapter
{
    readonly List<IAdAdapter> _adAdapters = new();

    public CompositeAdAdapter() : this(AdAdapterClasses.Game) { }

    /// <summary>Makes the adapters of the networks; a network without an adapter class is left out.</summary>
    public void init(AdConfig[] adConfigs)
    {
        foreach (var config in adConfigs)
            if (classes.Initialize(config) is { } adapter) _adAdapters.Add(adapter);
    }

    /// <summary>The networks' settings are their own; this set has none.</summary>
    public void init(string appID, string appKey, AdConfig config) { }

    public AdConfig? getConfig() => null;

    public IAdAdapter? GetAdAdapter(string adID) => _adAdapters.Find(a => a.getConfig()?.adID == adID);

    public void preloadRewardVideoAd(bool vertical, AdLoadListener listener)
    {
        foreach (var adapter in Serving(Rewards)) adapter.preloadRewardVideoAd(vertical, listener);
    }

    public void preloadInterstitialAd(int width, int height, bool vertical, AdLoadListener listener)
    {
        foreach (var adapter in Serving(Interstitials)) adapter.preloadInterstitialAd(width, height, vertical, listener);
    }

    public void hideBanner()
    {
        foreach (var adapter in Serving(Banners)) adapter.hideBanner();
    }

    /// <summary>One banner at a time: the first network that serves banners shows it.</summary>
    public void showBannerAd(int width, int height, bool showAtTop, AdShowListener? listener) =>
        Serving(Banners).FirstOrDefault()?.showBannerAd(width, height, showAtTop, listener);

    /// <summary>The first network with an interstitial ready shows it; with none, nothing happens and the listener hears nothing.</summary>
    public void showInterstitialAd(AdShowListener? listener, string position) =>
        Serving(Interstitials).FirstOrDefault(a => a.canShowInterstitialAd())?.showInterstitialAd(listener, position);

    public void showRewardVideo(AdShowListener? listener, string position) =>
        Serving(Rewards).FirstOrDefault(a => a.canShowRewardAd())?.showRewardVideo(listener, position);

    public bool canShowRewardAd() => Serving(Rewards).Any(a => a.canShowRewardAd());

    public bool canShowInterstitialAd() => Serving(Interstitials).Any(a => a.canShowInterstitialAd());

    static bool Rewards(AdConfig config) => config.enableReward;
    static bool Interstitials(AdConfig config) => config.enableInterstitial;
    static bool Banners(AdConfig config) => config.enableBanner;

    // walked lazily and in order, so a later network is asked only when the earlier ones did not answer
    IEnumerable<IAdAdapter> Serving(Func<AdConfig, bool> kind) =>
        _adAdapters.Where(a => a.getConfig() is { } config && kind(config));
}
