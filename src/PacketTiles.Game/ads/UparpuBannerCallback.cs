using PacketTiles.Game.Platform.Ads;
using PacketTiles.Runtime;

namespace PacketTiles.Game.Ads;

/// <summary>The banner reports of the SDK. The banner has no position of its own: its events carry the last rewarded one.</summary>
public sealed class UparpuBannerCallback(UparpuAdAdapter adAdapter) : IUparpuBannerListener
{
    readonly UparpuAdAdapter _adAdapter = adAdapter;

    /// <summary>A banner asked for before it loaded is shown now.</summary>
    public void onAdLoad(string unitId)
    {
        Log.Info("UparpuBannerCallback onAdLoad");
        _adAdapter.bannerLoaded = true;
        if (_adAdapter.needShowBanner) _adAdapter.showBannerAd(0, 0, false, null);
    }

    public void onAdLoadFail(string unitId, string code, string message) =>
        Log.Info("UparpuBannerCallback onAdLoadFail " + code + " " + message);

    public void onAdImpress(string unitId)
    {
        Log.Info("UparpuBannerCallback onAdImpress");
        UparpuAdAdapter.Track("Uparpu_Banner_Show", _adAdapter.lastRewardPosition);
    }

    public void onAdClick(string unitId)
    {
        Log.Info("UparpuBannerCallback onAdClick");
        UparpuAdAdapter.Track("Uparpu_Banner_Click", _adAdapter.lastRewardPosition);
    }

    public void onAdAutoRefresh(string unitId) => Log.Info("UparpuBannerCallback onAdAutoRefresh ");

    public void onAdAutoRefreshFail(string unitId, string code, string message) =>
        Log.Info("UparpuBannerCallback onAdAutoRefreshFail " + code + " " + message);

    public void onAdClose(string unitId) => Log.Info("UparpuBannerCallback onAdClose");
}
