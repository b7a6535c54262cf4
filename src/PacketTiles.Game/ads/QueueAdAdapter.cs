/*
 * Turns a flat list of ad placements into one adapter per network and then preloads those
 * placements in rotation. The list overload of init must run first: it fills the two placement
 * lists and the adapter map that the preload methods read. Rewarded and interstitial placements
 * rotate separately, each with its own index, and every preload call moves at most one placement
 * forward.
 */
using PacketTiles.Protocol.Config;

namespace PacketTiles.Game.Ads;

/// <summary>
/// Spreads preloads over single placements, one placement per call in turn, each through the network adapter
/// that serves it. It shows nothing of its own; nothing in the game makes one yet.
/// </summary>
public sealed class QueueAdAdapter(AdAdapterClasses classes) : IAdAdapter
{
    readonly Dictionary<string, IAdAdapter> _adAdapters = new(StringComparer.Ordinal);
    #pragma warning disable IDE1006 // the game's own names, kept as they are spelled
    List<AdPlacementConfig> rewardConfigs = new();
    List<AdPlacementConfig> interstitialConfigs = new();
    /// <summary>
    /// Position of the placement the next call will try; it outlives the call because PreloadNext
    /// takes it by reference.
    /// </summary>
    int currentRewardLoadIndex;
    int currentInterstitialLoadIndex;
    #pragma warning restore IDE1006

    public QueueAdAdapter() : this(AdAdapterClasses.Game) { }

    /// <summary>Gathers the placements per network and makes each network's adapter; the cache sizes are not used.</summary>
    public void init(int interstitialCacheSize, int rewardCacheSize, List<AdPlacementConfig> placementConfigs)
    {
        rewardConfigs = new();
        interstitialConfigs = new();
        var configs = new OrderedDictionary<string, AdConfig>(StringComparer.Ordinal);
        foreach (var placement in placementConfigs)
        {
            // Placements sharing an adID fold into one config, so a network is initialized once
            // with all its placement IDs.
            if (!configs.TryGetValue(placement.adID, out var config))
                configs.Add(placement.adID, config = new AdConfig { adID = placement.adID });
            if (placement.type == AdType.REWARD_AD)
            {
                rewardConfigs.Add(placement);
                config.enableReward = true;
                config.rewardID = Joined(config.rewardID, placement.placementID);
            }
            else
            {
                // Every type other than REWARD_AD lands here as an interstitial.
                interstitialConfigs.Add(placement);
                config.enableInterstitial = true;
                config.interstitialID = Joined(config.interstitialID, placement.placementID);
            }
        }
        // Runs after the gathering loop because an adapter needs the complete ID lists. A network
        // for which Initialize returns null gets no entry.
        foreach (var (adID, config) in configs)
            if (classes.Initialize(config) is { } adapter) _adAdapters[adID] = adapter;
    }

    public IAdAdapter? getAdAdapter(string adID) => _adAdapters.GetValueOrDefault(adID);

    public void preloadRewardVideoAd(bool vertical, AdLoadListener listener) =>
        PreloadNext(rewardConfigs, ref currentRewardLoadIndex, (a, id) => a.preloadRewardVideoAd(id, listener));

    public void preloadInterstitialAd(int width, int height, bool vertical, AdLoadListener listener) =>
        PreloadNext(interstitialConfigs, ref currentInterstitialLoadIndex, (a, id) => a.preloadInterstitialAd(id, listener));

    public void init(string appID, string appKey, AdConfig config) { }
    public void hideBanner() { }
    public void showBannerAd(int width, int height, bool showAtTop, AdShowListener? listener) { }
    public void showInterstitialAd(AdShowListener? listener, string position) { }

    public void showRewardVideo(AdShowListener? listener, string position) => throw Unsupported();
    public bool canShowRewardAd() => throw Unsupported();
    public bool canShowInterstitialAd() => throw Unsupported();
    public AdConfig getConfig() => throw Unsupported();

    void PreloadNext(List<AdPlacementConfig> placements, ref int index, Action<IQueueAdAdapter, string> preload)
    {
        // Covers the empty list, where index 0 already equals Count.
        if (index >= placements.Count) return;
        var placement = placements[index];
        // A placement without a queue-capable adapter loads nothing but still uses up its turn, so
        // it can't hold back those behind it.
        if (getAdAdapter(placement.adID) is IQueueAdAdapter adapter) preload(adapter, placement.placementID);
        index++;
        // With three placements, successive calls take 0, 1, 2, then 0 again.
        if (index == placements.Count) index = 0;
    }

    /// <summary>
    /// Joining "a" and then "b" to an empty string gives "a", then "a,b", with no leading comma.
    /// </summary>
    static string Joined(string ids, string id) => ids.Length == 0 ? id : ids + "," + id;

    static NotSupportedException Unsupported() => new("the placement queue only preloads");
}
