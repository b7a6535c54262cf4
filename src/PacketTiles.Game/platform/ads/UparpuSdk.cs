namespace PacketTiles.Game.Platform.Ads;

// The mediation SDK's entry points, one per ad kind, as the network adapter calls them. They hand every
// request to the run's stand-in network; the extra pairs of the loads are accepted and not used.

public static class UparpuSdk
{
    public static void initSDK(string appId, string appKey, IUparpuInitListener listener) =>
        AdNetwork.Current.Init(appId, appKey, listener);
}

public static class UparpuRewardedVideo
{
    public static void setListener(string unitId, IUparpuRewardedVideoListener listener) =>
        AdNetwork.Current.SetListener(AdKind.RewardedVideo, unitId, listener);

    public static bool hasAdReady(string unitId) => AdNetwork.Current.IsReady(AdKind.RewardedVideo, unitId);

    public static void loadVideoAd(string unitId, Dictionary<string, string> extra) => AdNetwork.Current.Load(AdKind.RewardedVideo, unitId);

    public static void showAd(string unitId) => AdNetwork.Current.Show(FullScreenKind.RewardedVideo, unitId);
}

public static class UparpuInterstitial
{
    public static void setListener(string unitId, IUparpuInterstitialListener listener) =>
        AdNetwork.Current.SetListener(AdKind.Interstitial, unitId, listener);

    public static bool hasInterstitialAdReady(string unitId) => AdNetwork.Current.IsReady(AdKind.Interstitial, unitId);

    public static void loadInterstitialAd(string unitId, Dictionary<string, string> extra) =>
        AdNetwork.Current.Load(AdKind.Interstitial, unitId);

    public static void showInterstitialAd(string unitId) => AdNetwork.Current.Show(FullScreenKind.Interstitial, unitId);
}

public static class UparpuBanner
{
    public static void setListener(string unitId, IUparpuBannerListener listener) =>
        AdNetwork.Current.SetListener(AdKind.Banner, unitId, listener);

    public static void loadBannerAd(string unitId, Dictionary<string, object> extra) => AdNetwork.Current.Load(AdKind.Banner, unitId);

    /// <summary>Places the banner; <paramref name="usesPixel"/> says the numbers are pixels (logical window pixels here, as all are).</summary>
    public static void showBannerAd(string unitId, int x, int y, int width, int height, bool usesPixel) =>
        AdNetwork.Current.ShowBanner(unitId, new PixelRect(x, y, width, height));

    /// <summary>Shows the banner again where it was placed.</summary>
    public static void showBannerAd(string unitId) => AdNetwork.Current.ShowBanner(unitId, null);

    public static void hideBannerAd(string unitId) => AdNetwork.Current.HideBanner(unitId);
}
