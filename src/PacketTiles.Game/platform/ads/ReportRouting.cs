/*
 * Matches a report to a listener in two steps: Deliver checks the listener's interface against the
 * report's Kind, then the helper for that kind picks one callback by the exact AdReport value.
 * Init and native reports have only two outcomes each, so Deliver calls those itself. Callbacks
 * run synchronously on the caller's thread, and an exception from one reaches the caller of
 * Deliver.
 */
namespace PacketTiles.Game.Platform.Ads;

/// <summary>Calls the listener operation that a report stands for.</summary>
internal static class ReportRouting
{
    /// <summary>False when the listener is not of the report's kind (the report is then dropped).</summary>
    public static bool Deliver(SdkReport r, object listener)
    {
        // Each case needs both the interface and the matching Kind, so an object that implements
        // several listener interfaces still gets the report through the right one. A null listener
        // matches no type pattern and ends in false.
        switch (listener)
        {
            case IUparpuInitListener init when r.Kind == null:
                // Kind is null for just the two init reports, so anything but InitSucceeded here
                // is InitFailed.
                if (r.Report == AdReport.InitSucceeded) init.initSuccess();
                else init.initFail(r.Message);
                return true;
            case IUparpuRewardedVideoListener reward when r.Kind == AdKind.RewardedVideo:
                Reward(r, reward);
                return true;
            case IUparpuInterstitialListener interstitial when r.Kind == AdKind.Interstitial:
                Interstitial(r, interstitial);
                return true;
            case IUparpuBannerListener banner when r.Kind == AdKind.Banner:
                Banner(r, banner);
                return true;
            case INativeLoadListener native when r.Kind == AdKind.Native:
                // Both native reports share one callback: NativeLoaded passes true and
                // NativeLoadFailed passes false, without unit id, code or message.
                native.onNativeLoadOver(r.Report == AdReport.NativeLoaded);
                return true;
            default:
                return false;
        }
    }

    static void Reward(SdkReport r, IUparpuRewardedVideoListener l)
    {
        var u = r.UnitId;
        // With no default case, a rewarded report added to the enum but not here would call
        // nothing while Deliver still returned true.
        switch (r.Report)
        {
            case AdReport.RewardLoaded: l.onRewardedVideoAdLoaded(u); break;
            case AdReport.RewardLoadFailed: l.onRewardedVideoAdLoadFail(u, r.Code, r.Message); break;
            case AdReport.RewardPlayStarted: l.onRewardedVideoAdPlayStart(u); break;
            case AdReport.RewardPlayEnded: l.onRewardedVideoAdPlayEnd(u); break;
            case AdReport.RewardPlayFailed: l.onRewardedVideoAdPlayFail(u, r.Code, r.Message); break;
            // The flag travels with the close report itself; it is not worked out from an earlier
            // RewardEarned.
            case AdReport.RewardClosed: l.onRewardedVideoAdPlayClosed(u, r.IsReward); break;
            case AdReport.RewardClicked: l.onRewardedVideoAdPlayClicked(u); break;
            case AdReport.RewardEarned: l.onReward(u); break;
        }
    }

    static void Interstitial(SdkReport r, IUparpuInterstitialListener l)
    {
        var u = r.UnitId;
        switch (r.Report)
        {
            case AdReport.InterstitialLoaded: l.onInterstitialAdLoad(u); break;
            case AdReport.InterstitialLoadFailed: l.onInterstitialAdLoadFail(u, r.Code, r.Message); break;
            case AdReport.InterstitialShown: l.onInterstitialAdShow(u); break;
            // Takes the unit id alone, so a Code or Message in the report goes no further.
            case AdReport.InterstitialShowFailed: l.onInterstitialAdFailedToShow(u); break;
            case AdReport.InterstitialClosed: l.onInterstitialAdClose(u); break;
            case AdReport.InterstitialClicked: l.onInterstitialAdClick(u); break;
            case AdReport.InterstitialVideoStarted: l.onInterstitialAdStartPlayingVideo(u); break;
            case AdReport.InterstitialVideoEnded: l.onInterstitialAdEndPlayingVideo(u); break;
            case AdReport.InterstitialVideoFailed: l.onInterstitialAdFailedToPlayVideo(u, r.Code, r.Message); break;
        }
    }

    static void Banner(SdkReport r, IUparpuBannerListener l)
    {
        var u = r.UnitId;
        switch (r.Report)
        {
            case AdReport.BannerLoaded: l.onAdLoad(u); break;
            case AdReport.BannerLoadFailed: l.onAdLoadFail(u, r.Code, r.Message); break;
            case AdReport.BannerImpression: l.onAdImpress(u); break;
            case AdReport.BannerClicked: l.onAdClick(u); break;
            case AdReport.BannerRefreshed: l.onAdAutoRefresh(u); break;
            case AdReport.BannerRefreshFailed: l.onAdAutoRefreshFail(u, r.Code, r.Message); break;
            case AdReport.BannerClosed: l.onAdClose(u); break;
        }
    }
}
