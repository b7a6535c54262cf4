/*
 * Works out how a rewarded show ended from two SDK reports, the reward and the close, and tells
 * the caller's listener on the main loop. The adapter clears isRewarded before it shows an ad;
 * onReward or the close's own flag sets it, and the queued close step chooses onClose or
 * onDissmiss by it. Busy, set by the adapter's Preload, ends with a failed load, a failed play or
 * that close step.
 */
using PacketTiles.Game.Foundation;
using PacketTiles.Game.Platform.Ads;
using PacketTiles.Runtime;

namespace PacketTiles.Game.Ads;

/// <summary>The rewarded-video reports of the SDK. They arrive on its thread; the close is handed to the main loop.</summary>
public sealed class UparpuRewardCallback(UparpuAdAdapter adAdapter) : UparpuLoadCallback(adAdapter), IUparpuRewardedVideoListener
{
    /// <summary>
    /// Written on the SDK's thread by onReward and read in the main loop's close step; volatile
    /// makes the write visible there.
    /// </summary>
    volatile bool _isRewarded;

    /// <summary>Whether the SDK has granted the reward of the current show.</summary>
    public bool isRewarded
    {
        get => _isRewarded;
        set => _isRewarded = value;
    }

    /// <summary>
    /// Drops a reward left over from an earlier show; showRewardVideo resets it again before
    /// showing.
    /// </summary>
    internal override void LoadStarting() => isRewarded = false;

    public void onRewardedVideoAdLoaded(string unitId) => Log.Info("UparpuRewardCallback onRewardedVideoAdLoaded");

    public void onRewardedVideoAdLoadFail(string unitId, string code, string message)
    {
        Log.Info("UparpuRewardCallback onRewardedVideoAdLoadFail " + code + " " + message);
        isBusy = false;
    }

    public void onRewardedVideoAdPlayStart(string unitId)
    {
        Log.Info("UparpuRewardCallback onRewardedVideoAdPlayStart");
        UparpuAdAdapter.Track("Uparpu_RewardedVideo_Show", _adAdapter.lastRewardPosition);
        _adAdapter.rewardShowListener?.onAdShow(unitId);
    }

    public void onRewardedVideoAdPlayEnd(string unitId) => Log.Info("UparpuRewardCallback onRewardedVideoAdPlayEnd");

    public void onRewardedVideoAdPlayFail(string unitId, string code, string message)
    {
        Log.Info("UparpuRewardCallback onRewardedVideoAdPlayFail " + code + " " + message);
        isBusy = false;
        // Called straight from the report, so onError runs on the SDK's thread, unlike the close
        // calls below.
        _adAdapter.rewardShowListener?.onError(unitId, message);
    }

    /// <summary>The reward is granted on the main loop, where the caller's close handler may touch the screens.</summary>
    public void onRewardedVideoAdPlayClosed(string unitId, bool isReward)
    {
        Log.Info("UparpuRewardCallback onRewardedVideoAdPlayClosed isReward:" + (isReward ? "True" : "False"));
        MainThreadDispatcher.Instance.Enqueue(() =>
        {
            isBusy = false;
            // Either report is enough: onReward followed by a close with isReward false gives true
            // || false, so the listener gets onClose; with neither it gets onDissmiss.
            isRewarded = isRewarded || isReward;
            var listener = _adAdapter.rewardShowListener;
            if (isRewarded) listener?.onClose(unitId);
            else listener?.onDissmiss(unitId);
        });
    }

    public void onRewardedVideoAdPlayClicked(string unitId)
    {
        Log.Info("UparpuRewardCallback onRewardedVideoAdPlayClicked");
        UparpuAdAdapter.Track("Uparpu_RewardedVideo_Click", _adAdapter.lastRewardPosition);
    }

    public void onReward(string unitId)
    {
        Log.Info("UparpuRewardCallback onReward");
        isRewarded = true;
    }
}
