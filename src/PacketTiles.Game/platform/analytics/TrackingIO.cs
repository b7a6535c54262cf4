namespace PacketTiles.Game.Platform.Analytics;

/// <summary>Stand-in of the TrackingIO attribution SDK.</summary>
public sealed class TrackingIO(string dataFolder) : AnalyticsService("TrackingIO", dataFolder)
{
    public void Init(string appKey, string channelId)
    {
        Started(appKey, channelId);
        Record(nameof(Init));
    }

    public void SetEvent(string eventName) => Record(nameof(SetEvent), ("eventName", eventName));

    /// <summary>A login; the account is an installation id, not a person's name.</summary>
    public void SetLogin(string account) => Record(nameof(SetLogin), ("account", account));
}
