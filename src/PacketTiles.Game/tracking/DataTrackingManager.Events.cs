using PacketTiles.Game.Foundation;
using PacketTiles.Game.Platform;
using PacketTiles.Game.Platform.Analytics;
using PacketTiles.Runtime;

namespace PacketTiles.Game.Tracking;

public sealed partial class DataTrackingManager
{
    /// <summary>
    /// Reports one event to every tracker and SDK. Runs on the main loop and on the ad SDK's reporting thread;
    /// a tracker that throws is logged and the others still get the event.
    /// </summary>
    public void trackEvent(string eventName, Dictionary<string, string>? parameters)
    {
        var values = new Dictionary<string, object>();
        var jsonParams = "";
        if (parameters != null)
        {
            jsonParams = GameUtils.DictionaryToJson(parameters);
            foreach (var (key, value) in parameters) values[key] = string.IsNullOrEmpty(value) ? "" : value;
        }
        Log.Info("+++++++++++++++++++++trackEvent:" + eventName + ", jsonParams:" + jsonParams);

        var label = GameUtils.GetUserLabel() ?? "";
        foreach (var tracker in _dataTrackers.Values)
        {
            try
            {
                tracker.trackEvent(eventName, label, parameters);
            }
            catch (Exception e)
            {
                Log.Error(e);
            }
        }

        if (parameters != null)
            AnalyticsSdks.TalkingData.OnEvent(eventName, label, values);
        else
            AnalyticsSdks.TalkingData.OnEvent(eventName);
        if (!string.IsNullOrEmpty(TrackingIOKey))
            AnalyticsSdks.TrackingIO.SetEvent(eventName);
        if (!string.IsNullOrEmpty(_appFlyersKey))
            AnalyticsSdks.AppsFlyer.TrackRichEvent(eventName, parameters);
    }

    /// <summary>A level event to every tracker; nothing in the game calls it.</summary>
    public void trackLevel(string type, string level)
    {
        foreach (var tracker in _dataTrackers.Values)
        {
            try
            {
                tracker.trackLevel(type, level);
            }
            catch (Exception e)
            {
                Log.Error(e);
            }
        }
    }

    /// <summary>Reports the login of this installation to TrackingIO; nothing in the game calls it.</summary>
    public void trackingLogin()
    {
        var account = DeviceUtils.getDeviceIdfa();
        if (string.IsNullOrEmpty(account))
            account = PlayerPrefs.GetString("account", "");
        if (string.IsNullOrEmpty(account))
        {
            account = Guid.NewGuid().ToString("N");
            PlayerPrefs.SetString("account", account);
        }
        Log.Info("tracking login:" + account);
        AnalyticsSdks.TrackingIO.SetLogin(account);
    }
}
