using System.Collections;
using PacketTiles.Game.Foundation;
using PacketTiles.Game.Tracking;
using PacketTiles.Protocol.Config;
using PacketTiles.Runtime;

namespace PacketTiles.Game.Ads;

/// <summary>
/// The one entry point for advertisements. <see cref="InitAd"/> builds the adapter of the configured networks
/// and starts the preloads; until then every can-show check answers false, so callers that ask first never
/// request a show. Can-show answers and show requests are reported, and show requests are counted.
/// </summary>
public sealed class AdManager : SingletonComponent<AdManager>
{
    public IAdAdapter? adAdapterInstance;
    public IGameConfig? gameConfig;
    /// <summary>The banner was asked for, also before the adapter existed.</summary>
    public bool needShowBanner;

    public void InitAd(AdConfig[] adConfigs, IGameConfig gameConfig)
    {
        // the SDK's reports reach the tracking on its thread, where no singleton may be made
        _ = DataTrackingManager.Instance;
        this.gameConfig = gameConfig;
        var adapter = new CompositeAdAdapter();
        adapter.init(adConfigs);
        adAdapterInstance = adapter;
        if (needShowBanner) showBannerAd();
        preloadAd();
    }

    public void showBannerAd()
    {
        needShowBanner = true;
        adAdapterInstance?.showBannerAd(0, 0, false, new AdShowListener());
    }

    public void hideBanner()
    {
        needShowBanner = false;
        adAdapterInstance?.hideBanner();
    }

    public void preloadAd()
    {
        preloadInterstitialAd();
        preloadRewardAd();
    }

    public void preloadInterstitialAd() => StartCoroutine(PreloadLoop(doPreloadInterstitial));

    public void preloadRewardAd() => StartCoroutine(PreloadLoop(() =>
    {
        Log.Info("preload reward video!");
        doPreloadReward();
    }));

    public bool canShowInterstitialAd() => CanShow(a => a.canShowInterstitialAd(), "CanShowInterstitial", true);

    public bool canShowRewardAd(bool trackingEvent) => CanShow(a => a.canShowRewardAd(), "CanShowReward", trackingEvent);

    public bool isRewardReady() => canShowRewardAd(false);

    /// <summary>Callers ask <see cref="canShowInterstitialAd"/> first, which is false without the adapter.</summary>
    public void ShowInterstitialWithKey(AdShowListener? listener, string position)
    {
        var config = gameConfig!;
        if (config.shouldPreloadAdBeforeShow()) PreloadBoth();
        listener ??= new AdShowListener();
        Log.Info("shouldPreloadAfterClose:" + (config.shouldPreloadAdAfterClose() ? "True" : "False"));
        if (config.shouldPreloadAdAfterClose())
        {
            Log.Info("preload after close!");
            PreloadAfterClose(listener, doPreloadInterstitial);
        }
        DataTrackingManager.Instance.trackEvent("Interstitial_RequestShow", null);
        adAdapterInstance!.showInterstitialAd(listener, position);
        CountRequest("InterstitialShowCount");
    }

    /// <summary>An empty listener goes to the adapter as it is (and then hears nothing), unless the preload after close needs one.</summary>
    public void ShowRewardBasedVideoWithKey(AdShowListener? listener, string position)
    {
        var config = gameConfig!;
        if (config.shouldPreloadAdBeforeShow()) PreloadBoth();
        if (config.shouldPreloadAdAfterClose())
        {
            listener ??= new AdShowListener();
            PreloadAfterClose(listener, doPreloadReward);
        }
        DataTrackingManager.Instance.trackEvent("RewardVideo_ReqeustShow", null);
        adAdapterInstance!.showRewardVideo(listener, position);
        CountRequest("RewardShowCount");
    }

    #pragma warning disable IDE1006 // the game's own names, kept as they are spelled
    void doPreloadInterstitial() => adAdapterInstance!.preloadInterstitialAd(1080, 1920, true, new AdLoadListener());

    void doPreloadReward() => adAdapterInstance!.preloadRewardVideoAd(true, new AdLoadListener());
    #pragma warning restore IDE1006

    void PreloadBoth()
    {
        doPreloadInterstitial();
        doPreloadReward();
    }

    // one pass, then again after the configured seconds, read anew at every pass; 0 or less ends the loop
    IEnumerator PreloadLoop(Action pass)
    {
        while (true)
        {
            pass();
            var interval = gameConfig!.getAdLoadInterval();
            if (interval <= 0) yield break;
            yield return new WaitForSecondsRealtime(interval);
        }
    }

    bool CanShow(Func<IAdAdapter, bool> ask, string eventName, bool trackingEvent)
    {
        if (adAdapterInstance == null) return false;
        if (gameConfig!.shouldPreLoadBeforeCheck()) PreloadBoth();
        var canShow = ask(adAdapterInstance);
        if (trackingEvent)
            DataTrackingManager.Instance.trackEvent(eventName, new Dictionary<string, string> { ["canShow"] = canShow ? "True" : "False" });
        return canShow;
    }

    // the caller's handler runs first, then the preload of the next ad of the same kind
    static void PreloadAfterClose(AdShowListener listener, Action preload)
    {
        var close = listener.onCloseListener;
        listener.onCloseListener = codeID =>
        {
            close?.Invoke(codeID);
            preload();
        };
        var dismiss = listener.onDissmissListener;
        listener.onDissmissListener = codeID =>
        {
            dismiss?.Invoke(codeID);
            preload();
        };
    }

    static void CountRequest(string key) => PlayerPrefs.SetInt(key, PlayerPrefs.GetInt(key, 0) + 1);
}
