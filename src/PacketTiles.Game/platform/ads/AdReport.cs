namespace PacketTiles.Game.Platform.Ads;

/// <summary>Every report the network sends to its listeners, by ad kind.</summary>
public enum AdReport
{
    InitSucceeded,
    InitFailed,

    RewardLoaded,
    RewardLoadFailed,
    RewardPlayStarted,
    RewardPlayEnded,
    RewardPlayFailed,
    RewardClosed,
    RewardClicked,
    RewardEarned,

    InterstitialLoaded,
    InterstitialLoadFailed,
    InterstitialShown,
    InterstitialShowFailed,
    InterstitialClosed,
    InterstitialClicked,
    InterstitialVideoStarted,
    InterstitialVideoEnded,
    InterstitialVideoFailed,

    BannerLoaded,
    BannerLoadFailed,
    BannerImpression,
    BannerClicked,
    BannerRefreshed,
    BannerRefreshFailed,
    BannerClosed,

    NativeLoaded,
    NativeLoadFailed,
}

/// <summary>One report: which, for which unit, and the details the failures and the rewarded close carry.</summary>
public sealed record SdkReport(AdReport Report, string UnitId = "", string Code = "", string Message = "", bool IsReward = false)
{
    /// <summary>The kind of ad whose listener hears it; null for the init reports.</summary>
    public AdKind? Kind => KindOf(Report);

    public static AdKind? KindOf(AdReport report) => report switch
    {
        AdReport.InitSucceeded or AdReport.InitFailed => null,
        <= AdReport.RewardEarned => AdKind.RewardedVideo,
        <= AdReport.InterstitialVideoFailed => AdKind.Interstitial,
        <= AdReport.BannerClosed => AdKind.Banner,
        _ => AdKind.Native,
    };
}
