namespace PacketTiles.Game.Tracking;

/// <summary>One analytics service behind <see cref="DataTrackingManager"/>; a new service is one more registered object.</summary>
public interface DataTracker
{
    void init(string parameters);

    /// <summary>An event with the user's configuration label ("" without one) and the caller's map, null for none.</summary>
    void trackEvent(string eventName, string label, Dictionary<string, string>? parameters);

    void trackLevel(string type, string level);
}
