using System.Text.Json.Nodes;

namespace PacketTiles.Game.Platform.Analytics;

/// <summary>Stand-in of the TalkingData game analytics SDK.</summary>
public sealed class TalkingData(string dataFolder) : AnalyticsService("TalkingData", dataFolder)
{
    /// <summary>Whether the SDK's own logging is on.</summary>
    public bool VerboseLog { get; private set; }

    /// <summary>Whether the SDK reports exceptions.</summary>
    public bool ExceptionReport { get; private set; }

    public void SetVerboseLogEnabled(bool enabled)
    {
        VerboseLog = enabled;
        Record(nameof(SetVerboseLogEnabled), ("enabled", enabled));
    }

    public void OnStart(string appKey, string channelId)
    {
        Started(appKey, channelId);
        Record(nameof(OnStart));
    }

    public void SetExceptionReportEnabled(bool enabled)
    {
        ExceptionReport = enabled;
        Record(nameof(SetExceptionReportEnabled), ("enabled", enabled));
    }

    /// <summary>An event by its id alone.</summary>
    public void OnEvent(string eventId) => Record(nameof(OnEvent), ("eventId", eventId));

    /// <summary>An event with a label and parameters.</summary>
    public void OnEvent(string eventId, string label, Dictionary<string, object> parameters) =>
        Record(nameof(OnEvent), ("eventId", eventId), ("label", label), ("parameters", Map(parameters)));

    public void OnEnd() => Record(nameof(OnEnd));
}
