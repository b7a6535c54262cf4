using PacketTiles.Game.Foundation;
using PacketTiles.Game.Platform.Analytics;

namespace PacketTiles.Game.Tracking;

/// <summary>
/// Sends events to Firebase through the game's Android plug-in. Nothing in the present start-up calls
/// <see cref="init"/>, so the plug-in stays unbound and this tracker sends nothing.
/// </summary>
public sealed class FirebaseDataTracker : DataTracker
{
    /// <summary>The bound plug-in "cn.mivo.plugin.FirebasePlugin"; null until <see cref="init"/> has run.</summary>
    public FirebasePlugin? firebasePlugin;

    /// <summary>A second plug-in; nothing binds it.</summary>
    public FirebasePlugin? facebookPlugin;

    public void init(string parameters)
    {
        var activity = FirebasePlugin.CurrentActivity;
        firebasePlugin = AnalyticsSdks.Firebase;
        firebasePlugin.init(activity);
        UpdateUserLabel();
    }

    public void UpdateUserLabel()
    {
        var label = GameUtils.GetUserLabel();
        if (!string.IsNullOrEmpty(label) && firebasePlugin != null)
            firebasePlugin.setUserProperty(label, "UserABTag");
    }

    public void trackEvent(string eventName, string label, Dictionary<string, string>? parameters)
    {
        var jsonParams = parameters != null ? GameUtils.DictionaryToJson(parameters) : "";
        firebasePlugin?.logEvent(eventName, jsonParams);
        facebookPlugin?.logEvent(eventName, jsonParams);
    }

    public void trackLevel(string type, string level)
    {
    }
}
