namespace PacketTiles.Game.Platform.Analytics;

/// <summary>Stand-in of the AppsFlyer attribution SDK.</summary>
public sealed class AppsFlyer(string dataFolder) : AnalyticsService("AppsFlyer", dataFolder)
{
    public void SetAppsFlyerKey(string key)
    {
        KeyGiven(key);
        Record(nameof(SetAppsFlyerKey));
    }

    public void SetAppID(string packageName) => Record(nameof(SetAppID), ("appId", packageName));

    /// <summary>Starts the SDK; <paramref name="callbackObject"/> names the object that receives its callbacks.</summary>
    public void InitSDK(string key, string callbackObject)
    {
        Started(key, null);
        Record(nameof(InitSDK), ("callbackObject", callbackObject));
    }

    public void TrackRichEvent(string eventName, Dictionary<string, string>? values) =>
        Record(nameof(TrackRichEvent), ("eventName", eventName), ("values", Map(values)));
}
