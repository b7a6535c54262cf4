using PacketTiles.Game.Platform.Analytics;
using PacketTiles.Runtime;

namespace PacketTiles.Game.Tracking;

/// <summary>Sends events and levels to Umeng; the start-up wiring registers one when the build configuration has an Umeng key.</summary>
public sealed class UmengDataTracker : DataTracker
{
    public UmengDataTracker(string appKey)
    {
        Log.Info("init UmengDataTracker!!!");
        AnalyticsSdks.Umeng.Start(appKey, "default");
    }

    public void init(string parameters)
    {
    }

    public void trackEvent(string eventName, string label, Dictionary<string, string>? parameters) =>
        AnalyticsSdks.Umeng.Event(eventName, parameters ?? new Dictionary<string, string>());

    public void trackLevel(string type, string level)
    {
        switch (type)
        {
            case "BattleStart": AnalyticsSdks.Umeng.StartLevel(level); break;
            case "BattleFinish": AnalyticsSdks.Umeng.FinishLevel(level); break;
            case "BattleFail": AnalyticsSdks.Umeng.FailLevel(level); break;
        }
    }
}
