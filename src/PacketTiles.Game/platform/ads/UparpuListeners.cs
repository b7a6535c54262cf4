/*
 * Splits the ad network's reports into callback interfaces for SDK start, rewarded videos,
 * interstitials and banners; ReportRouting tests which of them a listener implements and calls one
 * method per report. The ad callbacks all take the unit id first, so one listener can serve
 * several units. Codes and messages come straight from the SdkReport, where both default to an
 * empty string.
 */
namespace PacketTiles.Game.Platform.Ads;

// The report listeners of the mediation SDK stand-in. The SDK calls them on its delivery thread.

public interface IUparpuInitListener
{
    void initSuccess();
    void initFail(string message);
}

public interface IUparpuRewardedVideoListener
{
    void onRewardedVideoAdLoaded(string unitId);
    void onRewardedVideoAdLoadFail(string unitId, string code, string message);
    void onRewardedVideoAdPlayStart(string unitId);
    void onRewardedVideoAdPlayEnd(string unitId);
    void onRewardedVideoAdPlayFail(string unitId, string code, string message);
    /// <summary>
    /// isReward is the report's own flag, false unless its sender set it; onReward comes from a
    /// separate report.
    /// </summary>
    void onRewardedVideoAdPlayClosed(string unitId, bool isReward);
    void onRewardedVideoAdPlayClicked(string unitId);
    void onReward(string unitId);
}

public interface IUparpuInterstitialListener
{
    void onInterstitialAdLoad(string unitId);
    void onInterstitialAdLoadFail(string unitId, string code, string message);
    void onInterstitialAdShow(string unitId);
    void onInterstitialAdFailedToShow(string unitId);
    void onInterstitialAdClose(string unitId);
    void onInterstitialAdClick(string unitId);
    void onInterstitialAdStartPlayingVideo(string unitId);
    void onInterstitialAdEndPlayingVideo(string unitId);
    void onInterstitialAdFailedToPlayVideo(string unitId, string code, string message);
}

public interface IUparpuBannerListener
{
    void onAdLoad(string unitId);
    void onAdLoadFail(string unitId, string code, string message);
    void onAdImpress(string unitId);
    void onAdClick(string unitId);
    void onAdAutoRefresh(string unitId);
    void onAdAutoRefreshFail(string unitId, string code, string message);
    void onAdClose(string unitId);
}
