namespace PacketTiles.Protocol.Config;

/// <summary>One ad network's settings, an entry of the configuration's <c>adConfigs</c>.</summary>
public class AdConfig
{
    /// <summary>Network id; names the adapter class, for example "uparpu". Absent until a document sets it.</summary>
    public string? adID;
    public bool enableInterstitial;
    public bool enableReward;
    public bool enableBanner;
    public bool enableNative;
    public string appID = "";
    public string rewardID = "";
    public string interstitialID = "";
    public string bannerID = "";
    public string nativeID = "";
    public string appKey = "";
    public string testDevices = "";
    public string extraInfo = "";
    public bool debug;
    /// <summary>Seconds after which an unanswered load stops blocking a new one; 0 or less switches it off.</summary>
    public int loadTimeout;

    public string[] getInterstitialIDs() => interstitialID.Split(',');

    public string[] getRewardIDs() => rewardID.Split(',');

    public bool checkLoadTimeout() => loadTimeout > 0;
}
