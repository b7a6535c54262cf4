/*
 * Turns level progress and custom events into recorded calls through the base class; lines
 * recorded before Start carry a null channel and keySet false.
 */
namespace PacketTiles.Game.Platform.Analytics;

/// <summary>Stand-in of the Umeng analytics SDK with its game-analytics part (levels).</summary>
public sealed class Umeng(string dataFolder) : AnalyticsService("Umeng", dataFolder)
{
    public void Start(string appKey, string channelId)
    {
        // Must precede Record, which copies Channel and KeySet into the line for Start itself.
        Started(appKey, channelId);
        Record(nameof(Start));
    }

    public void Event(string eventId, Dictionary<string, string> attributes) =>
        Record(nameof(Event), ("eventId", eventId), ("attributes", Map(attributes)));

    public void StartLevel(string level) => Record(nameof(StartLevel), ("level", level));

    public void FinishLevel(string level) => Record(nameof(FinishLevel), ("level", level));

    public void FailLevel(string level) => Record(nameof(FailLevel), ("level", level));
}
