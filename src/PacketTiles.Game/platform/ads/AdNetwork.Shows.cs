using System.Numerics;
using PacketTiles.Game.Foundation;
using PacketTiles.Runtime;

namespace PacketTiles.Game.Platform.Ads;

/// <summary>The ads on show: one full-screen ad at a time, the banner and a native ad. The overlay reads these on the main loop.</summary>
public sealed partial class AdNetwork
{
    volatile FullScreenAd? _fullScreen;
    volatile PlacedAd? _banner;
    volatile PlacedAd? _native;
    // where the banner was asked to stand, in the window of that moment: a desktop window changes size, and the
    // banner keeps to the bottom edge as it does
    (string unitId, PixelRect rect, Vector2 window)? _bannerPlace;

    /// <summary>How long an interstitial shows before its close button appears.</summary>
    public TimeSpan InterstitialCloseDelay { get; set; } = TimeSpan.FromSeconds(3);

    /// <summary>How long a rewarded video plays before it grants its reward.</summary>
    public TimeSpan RewardedLength { get; set; } = TimeSpan.FromSeconds(15);

    /// <summary>How long a splash ad shows unless it is skipped.</summary>
    public TimeSpan SplashLength { get; set; } = TimeSpan.FromSeconds(5);

    public FullScreenAd? FullScreen => _fullScreen;
    public PlacedAd? Banner => _banner;
    public PlacedAd? Native => _native;

    /// <summary>Shows the ready interstitial or rewarded video of a unit; without one (or over another full-screen ad) the show fails.</summary>
    public void Show(FullScreenKind kind, string unitId)
    {
        if (kind == FullScreenKind.Splash) throw new ArgumentException("a splash ad shows through ShowSplash", nameof(kind));
        var adKind = kind == FullScreenKind.RewardedVideo ? AdKind.RewardedVideo : AdKind.Interstitial;
        lock (_gate)
        {
            var unit = Unit(adKind, unitId);
            Resolve(unit, Now);
            var why = _fullScreen != null ? "another ad is on show" : unit.State != AdUnit.LoadState.Ready ? "no ad is ready" : null;
            if (why != null)
            {
                Post(adKind == AdKind.RewardedVideo
                    ? new SdkReport(AdReport.RewardPlayFailed, unitId, ShowFailedCode, why)
                    : new SdkReport(AdReport.InterstitialShowFailed, unitId, ShowFailedCode, why));
                return;
            }
            // showing uses the ad up: the next show needs a new load
            unit.State = AdUnit.LoadState.Empty;
            _fullScreen = new FullScreenAd(kind, unitId, Now);
            Post(new SdkReport(adKind == AdKind.RewardedVideo ? AdReport.RewardPlayStarted : AdReport.InterstitialShown, unitId));
        }
    }

    /// <summary>A splash ad at once, unless another full-screen ad is on show or the network has none to fill it.</summary>
    public void ShowSplash(string splashId)
    {
        lock (_gate)
        {
            if (_fullScreen != null)
            {
                Log.Info("ad network: splash " + splashId + " not shown, another ad is on show");
                return;
            }
            if (_fill.NextDouble() >= FillRate)
            {
                Log.Info("ad network: splash " + splashId + " not shown, no ad to fill it");
                return;
            }
            _fullScreen = new FullScreenAd(FullScreenKind.Splash, splashId, Now);
        }
    }

    /// <summary>The player closes the full-screen ad (or skips the splash); a rewarded video reports whether it earned its reward.</summary>
    public void CloseFullScreen()
    {
        lock (_gate)
        {
            if (_fullScreen is not { } ad) return;
            _fullScreen = null;
            if (ad.Kind == FullScreenKind.Interstitial) Post(new SdkReport(AdReport.InterstitialClosed, ad.UnitId));
            else if (ad.Kind == FullScreenKind.RewardedVideo) Post(new SdkReport(AdReport.RewardClosed, ad.UnitId, IsReward: ad.Rewarded));
        }
    }

    /// <summary>The player clicks the full-screen ad's offer.</summary>
    public void ClickFullScreen()
    {
        if (_fullScreen is not { } ad || ad.Kind == FullScreenKind.Splash) return;
        Post(new SdkReport(ad.Kind == FullScreenKind.RewardedVideo ? AdReport.RewardClicked : AdReport.InterstitialClicked, ad.UnitId));
    }

    /// <summary>Shows the loaded banner in a rectangle, or (with none) where it was placed before.</summary>
    public void ShowBanner(string unitId, PixelRect? rect)
    {
        lock (_gate)
        {
            var unit = Unit(AdKind.Banner, unitId);
            Resolve(unit, Now);
            if (unit.State != AdUnit.LoadState.Ready)
            {
                Log.Info("ad network: banner " + unitId + " is not loaded");
                return;
            }
            if (rect is { } asked) _bannerPlace = (unitId, asked, Window);
            else if (_bannerPlace?.unitId != unitId)
            {
                Log.Info("ad network: banner " + unitId + " has no place yet");
                return;
            }
            var wasVisible = _banner is { Visible: true } shown && shown.UnitId == unitId;
            _banner = new PlacedAd(unitId, BannerRectInWindow(), true);
            if (!wasVisible) Post(new SdkReport(AdReport.BannerImpression, unitId));
        }
    }

    public void HideBanner(string unitId)
    {
        lock (_gate)
            if (_banner is { } banner && banner.UnitId == unitId) _banner = banner with { Visible = false };
    }

    public void ClickBanner()
    {
        if (_banner is { Visible: true } banner) Post(new SdkReport(AdReport.BannerClicked, banner.UnitId));
    }

    /// <summary>Takes the native ad off the window and drops what was loaded.</summary>
    public void DestroyNative(string placementId)
    {
        lock (_gate)
        {
            _native = null;
            var unit = Unit(AdKind.Native, placementId);
            unit.State = AdUnit.LoadState.Empty;
            unit.ShowWhenLoaded = null;
        }
    }

    // under the lock
    PixelRect BannerRectInWindow()
    {
        var (_, rect, window) = _bannerPlace!.Value;
        return rect.KeptAtBottom(window, Window);
    }

    // under the lock: a window that changed size since the banner was placed takes it along
    void KeepBannerInWindow()
    {
        if (_banner is not { } banner) return;
        var rect = BannerRectInWindow();
        if (rect != banner.Rect) _banner = banner with { Rect = rect };
    }

    static Vector2 Window => new(GameUtils.screenBoundsWidth(), GameUtils.screenBoundsHeight());

    // under the lock: the native ad loaded to be shown at once goes up, and is used up
    void PlaceNative(AdUnit unit, PixelRect rect)
    {
        unit.State = AdUnit.LoadState.Empty;
        unit.ShowWhenLoaded = null;
        _native = new PlacedAd(unit.Id, rect, true);
    }

    // under the lock: a rewarded video that has played its length earns its reward; a splash ends by itself
    void AdvanceShows(DateTimeOffset now)
    {
        switch (_fullScreen)
        {
            case { Kind: FullScreenKind.RewardedVideo, Rewarded: false } video when now >= video.ShownAt + RewardedLength:
                _fullScreen = video with { Rewarded = true };
                Post(new SdkReport(AdReport.RewardPlayEnded, video.UnitId));
                Post(new SdkReport(AdReport.RewardEarned, video.UnitId));
                break;
            case { Kind: FullScreenKind.Splash } splash when now >= splash.ShownAt + SplashLength:
                _fullScreen = null;
                break;
        }
    }
}
