using PacketTiles.Game.Config;
using PacketTiles.Protocol.Config;
using PacketTiles.Runtime;

namespace PacketTiles.Game.Ads;

/// <summary>The screens' ad decision: a rewarded video or else the caller's fallback; an interstitial if one is ready.</summary>
public static class AdUtils
{
    /// <summary><paramref name="tipPos"/> is accepted for the callers' sake and not used.</summary>
    public static void ShowAD(AdShowListener listener, string position, bool interstitial, Action? failCallback, string? tipPos)
    {
        var ads = AdManager.Instance;
        if (!interstitial)
        {
            if (ads.canShowRewardAd(true))
            {
                Log.Info("激励视频播放");
                ads.ShowRewardBasedVideoWithKey(listener, position);
            }
            else
            {
                failCallback?.Invoke();
            }
            return;
        }
        // an interstitial that cannot show is simply skipped: the fail action is for rewarded videos only
        if (!ads.canShowInterstitialAd()) return;
        Log.Info("插屏播放");
        ads.ShowInterstitialWithKey(listener, position);
    }

    /// <summary>Whether the tips steer the ads, by the current configuration.</summary>
    public static bool enableTipAdControl()
    {
        var config = ConfigManager<GameConfig>.Instance.GetConfig();
        return config.enableTip && config.adUseTipControl;
    }
}
