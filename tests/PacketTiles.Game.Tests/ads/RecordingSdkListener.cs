/*
 * Turns SDK reports into short strings that a test can compare in order, each kept with the id of
 * the thread that delivered it. Every interface method goes through the virtual Hear, which
 * appends under a lock, and Heard and Threads copy the list under the same lock, so a test may
 * read while reports still arrive. BreakingSdkListener overrides Hear to record first and then
 * throw.
 */
using PacketTiles.Game.Platform.Ads;

namespace PacketTiles.Game.Tests.Ads;

/// <summary>Notes every rewarded-video and interstitial report it hears, with the thread it heard it on.</summary>
public class RecordingSdkListener : IUparpuRewardedVideoListener, IUparpuInterstitialListener
{
    /// <summary>
    /// Also serves as the lock object. Call and thread are stored as one pair, so the same index in
    /// Heard and Threads means the same report, provided nothing arrives between the two reads.
    /// </summary>
    readonly List<(string call, int thread)> _heard = new();

    public List<string> Heard
    {
        get
        {
            lock (_heard) return _heard.Select(h => h.call).ToList();
        }
    }

    public List<int> Threads
    {
        get
        {
            lock (_heard) return _heard.Select(h => h.thread).ToList();
        }
    }

    /// <summary>
    /// The thread id has to be taken here, on the calling thread, as it cannot be recovered later.
    /// </summary>
    protected virtual void Hear(string call)
    {
        lock (_heard) _heard.Add((call, Environment.CurrentManagedThreadId));
    }

    public void onRewardedVideoAdLoaded(string unitId) => Hear("loaded " + unitId);
    public void onRewardedVideoAdLoadFail(string unitId, string code, string message) => Hear($"loadFail {unitId} {code} {message}");
    public void onRewardedVideoAdPlayStart(string unitId) => Hear("playStart " + unitId);
    public void onRewardedVideoAdPlayEnd(string unitId) => Hear("playEnd " + unitId);
    /// <summary>
    /// The code is left out of the text, unlike in loadFail, so a test cannot check it here.
    /// </summary>
    public void onRewardedVideoAdPlayFail(string unitId, string code, string message) => Hear($"playFail {unitId} {message}");
    public void onRewardedVideoAdPlayClosed(string unitId, bool isReward) => Hear($"closed {unitId} {isReward}");
    public void onRewardedVideoAdPlayClicked(string unitId) => Hear("clicked " + unitId);
    public void onReward(string unitId) => Hear("reward " + unitId);

    /// <summary>
    /// Same wording as the rewarded load; only the unit id tells the two apart.
    /// </summary>
    public void onInterstitialAdLoad(string unitId) => Hear("loaded " + unitId);
    public void onInterstitialAdLoadFail(string unitId, string code, string message) => Hear($"loadFail {unitId} {code} {message}");
    public void onInterstitialAdShow(string unitId) => Hear("show " + unitId);
    public void onInterstitialAdFailedToShow(string unitId) => Hear("showFail " + unitId);
    public void onInterstitialAdClose(string unitId) => Hear("close " + unitId);
    public void onInterstitialAdClick(string unitId) => Hear("click " + unitId);
    public void onInterstitialAdStartPlayingVideo(string unitId) => Hear("videoStart " + unitId);
    public void onInterstitialAdEndPlayingVideo(string unitId) => Hear("videoEnd " + unitId);
    /// <summary>
    /// Neither code nor message is kept, only the unit.
    /// </summary>
    public void onInterstitialAdFailedToPlayVideo(string unitId, string code, string message) => Hear("videoFail " + unitId);
}

/// <summary>Breaks on the first report it hears, as a faulty listener would.</summary>
public sealed class BreakingSdkListener : RecordingSdkListener
{
    protected override void Hear(string call)
    {
        base.Hear(call);
        // The base call has already stored the report, so the count is 1 only for the first one.
        // Later reports pass without a throw, which lets a test see whether they still arrive
        // after the break.
        if (Heard.Count == 1) throw new InvalidOperationException("listener broke on " + call);
    }
}
