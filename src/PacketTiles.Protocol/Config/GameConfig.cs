namespace PacketTiles.Protocol.Config;

/// <summary>
/// The configuration variant that steers the game at run time. Fields marked reserved are read by nothing
/// but stay in the record so that documents written for them keep their meaning.
/// </summary>
public class GameConfig : IGameConfig
{
    /// <summary>Reserved.</summary>
    public bool adOn;
    public AdConfig[] adConfigs = [];
    public string userLabel = "_Default";
    /// <summary>Percent of new users that get this variant.</summary>
    public int labelRatio = 100;
    /// <summary>Reserved.</summary>
    public bool debugOn;
    public bool enableReenterAd = true;
    public int adLoadInterval = 30;
    public bool preloadAdBeforeShow;
    public bool preloadAdAfterClose;
    public bool preloadAdBeforeCheck;
    /// <summary>Reserved.</summary>
    public int showAdBeforePlayLevel = 100;
    public bool enableTip;
    public bool adUseTipControl = true;
    /// <summary>Reserved.</summary>
    public string tipURL = "";
    /// <summary>Reserved.</summary>
    public string tipApiURL = "";
    /// <summary>Reserved.</summary>
    public string tipChannel = "";
    /// <summary>Reserved.</summary>
    public string tipKey = "";
    public TipPosition[] tipPositions = [];
    /// <summary>Reserved.</summary>
    public long adLoadMaxTime;
    /// <summary>Condition evaluated when the record is applied; empty skips it.</summary>
    public string tipCondition = "";
    public bool checkUpdate = true;
    public string updateUrl = "";
    public bool enableSplash;
    public string splashAdID = "";
    /// <summary>Reserved.</summary>
    public int interstitialIntervalLevel = 2;
    /// <summary>Reserved.</summary>
    public bool OpenPassLevelRed = true;
    /// <summary>Seconds before the next red-packet request after a successful one.</summary>
    public float successRedPacketInterval = 50f;
    /// <summary>Seconds before the next red-packet request after a failed one.</summary>
    public float failedRedPacketInterval = 30f;
    /// <summary>Smallest merged tile value at which a red packet may be offered.</summary>
    public float minCanShowRedNumber = 16f;
    public float minSwipeDist = 20f;
    /// <summary>Seconds of a new tile's scale-in.</summary>
    public float itemAppearTime = 0.3f;
    /// <summary>Swipe length per second below which a swipe does not count.</summary>
    public float minSwipSpeed = 90f;
    public float oneStepSpeed = 0.174f;
    /// <summary>Also the upper bound of the random delay before a new tile is made.</summary>
    public float twoStepSpeed = 0.174f;
    public float threeStepSpeed = 0.174f;
    public float mergeChangeSizeWaitDownTime = 0.03f;
    public float mergeChangeSizeDownTime = 0.1f;
    /// <summary>Switches the red-packet layer on.</summary>
    public bool openCashRed = true;
    /// <summary>Reserved.</summary>
    public int rateUsByPlayCount = 2;
    /// <summary>Reserved.</summary>
    public int rateUsByRedCount = 2;
    /// <summary>Alternative server address lists of the red-packet layer; one is chosen per device.</summary>
    public UrlGroup[] Urls = [];
    /// <summary>The cash-out amount in whole yuan that the red packets started from this variant offer.</summary>
    public float getCashLimit = 30f;
    /// <summary>Seconds the window must have been away (unless it was minimised) before its return shows the splash again; also the least time between two such splashes.</summary>
    public float reenterAdMinSeconds = 30f;

    public string getUserLabel() => userLabel;
    public int getLabelRatio() => labelRatio;
    public int getAdLoadInterval() => adLoadInterval;
    public bool shouldPreloadAdBeforeShow() => preloadAdBeforeShow;
    public bool shouldPreloadAdAfterClose() => preloadAdAfterClose;
    public bool shouldPreLoadBeforeCheck() => preloadAdBeforeCheck;

    public bool needCheckUpdate() => checkUpdate;
    public string getUpdateUrl() => updateUrl;

    /// <summary>The replacement of <paramref name="mivoPos"/> from the first matching entry, else <paramref name="defaultPos"/>.</summary>
    public string GetTipPos(string mivoPos, string defaultPos)
    {
        foreach (var position in tipPositions)
        {
            if (position.mivoPos == mivoPos)
                return position.tipPos;
        }
        return defaultPos;
    }
}
