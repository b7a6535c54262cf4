namespace PacketTiles.Game.Platform.Analytics;

/// <summary>
/// Stand-in of the game's own Android plug-in "cn.mivo.plugin.FirebasePlugin": the operations the tracker
/// calls on it, recorded like the SDKs' calls. It takes no key and no channel.
/// </summary>
public sealed class FirebasePlugin(string dataFolder) : AnalyticsService("Firebase", dataFolder)
{
    /// <summary>The Android class the tracker binds.</summary>
    public const string ClassName = "cn.mivo.plugin.FirebasePlugin";

    public const string CurrentActivity = Activity.Current;

    public void init(string activity) => Record(nameof(init), ("activity", activity));

    public void setUserProperty(string value, string name) => Record(nameof(setUserProperty), ("value", value), ("name", name));

    public void logEvent(string name, string jsonParams) => Record(nameof(logEvent), ("name", name), ("jsonParams", jsonParams));
}
