using System.Globalization;
using System.Numerics;
using PacketTiles.Game.Foundation;
using PacketTiles.Game.Platform.Ads;
using PacketTiles.Game.Tracking;
using PacketTiles.Protocol.Config;
using PacketTiles.Runtime;

namespace PacketTiles.Game.Ads;

/// <summary>
/// The adapter of the mediation SDK, one per configured network of this kind. It decides whether an ad may load
/// (not ready, not busy, or busy for longer than the load time-out) or show (ready), places the banner at the
/// bottom of the window, and turns the SDK's reports into events and calls on the caller's listener.
/// </summary>
public sealed class UparpuAdAdapter : IAdAdapter
{
    AdConfig _adConfig = new();
    volatile bool _initialized = true;
    volatile bool _bannerLoaded;
    volatile bool _needShowBanner;
    UparpuRewardCallback _rewardCallback = null!;
    UparpuInterstitialCallback _interstitialCallback = null!;
    UparpuBannerCallback _bannerCallback = null!;
    volatile AdShowListener? _rewardShowListener;
    volatile AdShowListener? _interstitialShowListener;
    volatile string _lastRewardPosition = "";
    volatile string _lastInterstitialPosition = "";
    // the banner is placed from the main loop and from the SDK's thread (its load report)
    readonly Lock _bannerGate = new();
    #pragma warning disable IDE1006 // the game's own names, kept as they are spelled
    bool firstShowBanner = true;
    #pragma warning restore IDE1006

    public bool initialized { get => _initialized; set => _initialized = value; }
    public bool bannerLoaded { get => _bannerLoaded; set => _bannerLoaded = value; }
    public bool needShowBanner { get => _needShowBanner; set => _needShowBanner = value; }
    public AdShowListener? rewardShowListener => _rewardShowListener;
    public AdShowListener? interstitialShowListener => _interstitialShowListener;
    public string lastRewardPosition => _lastRewardPosition;
    public string lastInterstitialPosition => _lastInterstitialPosition;
    public UparpuRewardCallback rewardCallback => _rewardCallback;
    public UparpuInterstitialCallback interstitialCallback => _interstitialCallback;

    public void init(string appID, string appKey, AdConfig config)
    {
        // the SDK's reports are handed to the main loop through it, and only the main loop may make it
        _ = MainThreadDispatcher.Instance;
        _adConfig = config;
        UparpuSdk.initSDK(appID, appKey, new InitListener(this));
        _rewardCallback = new UparpuRewardCallback(this);
        _interstitialCallback = new UparpuInterstitialCallback(this);
        _bannerCallback = new UparpuBannerCallback(this);
        UparpuRewardedVideo.setListener(config.rewardID, _rewardCallback);
        UparpuInterstitial.setListener(config.interstitialID, _interstitialCallback);
        UparpuBanner.setListener(config.bannerID, _bannerCallback);
        if (config.enableNative) TopOnNativePlugin.GetInstance().InitSDK(appID, appKey, config.nativeID);
        if (_adConfig.enableBanner) loadBannerAd();
    }

    public AdConfig getConfig() => _adConfig;

    public void preloadRewardVideoAd(bool vertical, AdLoadListener listener) =>
        Preload("reward", _adConfig.enableReward, _adConfig.rewardID, _rewardCallback,
            UparpuRewardedVideo.hasAdReady, id => UparpuRewardedVideo.loadVideoAd(id, new Dictionary<string, string>()));

    public void preloadInterstitialAd(int width, int height, bool vertical, AdLoadListener listener) =>
        Preload("interstitial", _adConfig.enableInterstitial, _adConfig.interstitialID, _interstitialCallback,
            UparpuInterstitial.hasInterstitialAdReady, id => UparpuInterstitial.loadInterstitialAd(id, new Dictionary<string, string>()));

    public bool canShowRewardAd() =>
        CanShow(_adConfig.enableReward, "Uparpu canShowRewardAd rewardID:", _adConfig.rewardID, UparpuRewardedVideo.hasAdReady);

    public bool canShowInterstitialAd() =>
        CanShow(_adConfig.enableInterstitial, "Uparpu canShowInterstitialAd interstitialID:", _adConfig.interstitialID,
            UparpuInterstitial.hasInterstitialAdReady);

    /// <summary>Without a ready ad the request is dropped and the listener hears nothing.</summary>
    public void showRewardVideo(AdShowListener? listener, string position)
    {
        if (!canShowRewardAd()) return;
        _lastRewardPosition = position;
        _rewardShowListener = listener;
        _rewardCallback.isRewarded = false;
        UparpuRewardedVideo.showAd(_adConfig.rewardID);
    }

    public void showInterstitialAd(AdShowListener? listener, string position)
    {
        if (!canShowInterstitialAd()) return;
        _lastInterstitialPosition = position;
        _interstitialShowListener = listener;
        UparpuInterstitial.showInterstitialAd(_adConfig.interstitialID);
    }

    public void loadBannerAd() => UparpuBanner.loadBannerAd(_adConfig.bannerID, new Dictionary<string, object>());

    /// <summary>Wanted from now on; shown once the banner has loaded (then by its load report).</summary>
    public void showBannerAd(int width, int height, bool showAtTop, AdShowListener? listener)
    {
        needShowBanner = true;
        if (!initialized || !bannerLoaded || !_adConfig.enableBanner) return;
        var screenWidth = GameUtils.screenBoundsWidth();
        var screenHeight = GameUtils.screenBoundsHeight();
        Log.Info("Show BannerAd screenWidth:" + screenWidth.ToString(CultureInfo.InvariantCulture) +
                 ", screenHeight:" + screenHeight.ToString(CultureInfo.InvariantCulture));
        var rect = BannerRect(screenWidth, screenHeight);
        lock (_bannerGate)
        {
            if (firstShowBanner)
            {
                firstShowBanner = false;
                UparpuBanner.showBannerAd(_adConfig.bannerID, rect.x, rect.y, rect.width, rect.height, true);
            }
            else
            {
                UparpuBanner.showBannerAd(_adConfig.bannerID);
            }
        }
    }

    public void hideBanner()
    {
        needShowBanner = false;
        UparpuBanner.hideBannerAd(_adConfig.bannerID);
    }

    /// <summary>
    /// 85 % of the portrait layout's width in the 320 × 50 banner shape, centred, touching the bottom edge (top-left
    /// pixels). The layout is as wide as a phone-shaped window; in a wider one it keeps a phone's shape, and so does the banner.
    /// </summary>
    public static PixelRect BannerRect(float screenWidth, float screenHeight)
    {
        var layoutWidth = Canvas.WholeSize(new Vector2(screenWidth, screenHeight), Canvas.Portrait).X;
        var width = (int)(layoutWidth * 0.85f);
        var height = width * 50 / 320;
        return new PixelRect((int)((screenWidth - width) * 0.5f), (int)(screenHeight - height), width, height);
    }

    /// <summary>An event of the SDK's reports, with the position of the show it belongs to.</summary>
    internal static void Track(string eventName, string position) =>
        DataTrackingManager.Instance.trackEvent(eventName, new Dictionary<string, string> { ["position"] = position });

    void Preload(string kind, bool enabled, string unitId, UparpuLoadCallback callback, Func<string, bool> isReady, Action<string> load)
    {
        if (!initialized || !enabled) return;
        if (isReady(unitId))
        {
            Log.Info("uparpu " + kind + " ad is ready, skip load!");
            return;
        }
        if (_adConfig.checkLoadTimeout() && callback.isBusyTimeOut(_adConfig.loadTimeout))
        {
            Log.Info("uparpu " + kind + " load time out, clear busy state!");
            callback.isBusy = false;
        }
        if (callback.isBusy)
        {
            if (!_adConfig.checkLoadTimeout()) callback.TellWaitingWithoutTimeout(kind, _adConfig.loadTimeout);
            Log.Info("uparpu " + kind + " ad is busy, skip load!");
            return;
        }
        Log.Info("preload uparpu " + kind + " Ad!");
        callback.isBusy = true;
        callback.LoadStarting();
        load(unitId);
    }

    static bool CanShow(bool enabled, string line, string unitId, Func<string, bool> isReady)
    {
        if (!enabled) return false;
        var ready = isReady(unitId);
        Log.Info(line + unitId + " canShow:" + (ready ? "True" : "False"));
        return ready;
    }
}
