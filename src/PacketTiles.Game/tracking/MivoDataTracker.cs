using System.Globalization;
using System.Net.NetworkInformation;
using System.Runtime.InteropServices;
using PacketTiles.Game.Config;
using PacketTiles.Game.Foundation;
using PacketTiles.Game.Platform;
using PacketTiles.Runtime;

namespace PacketTiles.Game.Tracking;

/// <summary>
/// The tracker of the game's own event endpoint: JSON records with a fixed block of device information,
/// sent through <see cref="EventReport"/>. Nothing is sent until one has been constructed.
/// </summary>
public sealed class MivoDataTracker : DataTracker
{
    // the registration and the device block belong to the run; the block is built and read under its lock
    sealed class Registration
    {
        public volatile bool registered;
        public readonly Dictionary<string, string> userInfo = new();
    }

    static Registration OfRun => GameRun.Current.State<Registration>();

    /// <summary>Set by the constructor; while false, <see cref="trackBase"/> sends nothing.</summary>
    public static bool IsRegister => OfRun.registered;

    /// <summary>The device block, built by the run's first construction and repeated in every event.</summary>
    public static Dictionary<string, string> userInfo => OfRun.userInfo;

    public MivoDataTracker()
    {
        var run = OfRun;
        var userInfo = run.userInfo;
        lock (run)
        {
            run.registered = true;
            if (userInfo.Count > 0) return;
            userInfo.Add("device", "android");
            userInfo.Add("idfa", DeviceUtils.getDeviceIdfa());
            userInfo.Add("udid", DeviceUtils.getDeviceUDID());
            userInfo.Add("deviceModel", DeviceModel());
            userInfo.Add("operatingSystem", RuntimeInformation.OSDescription);
            userInfo.Add("version", AppConfig.Instance.version);
            userInfo.Add("identifier", AppConfig.Instance.applicationID);
            userInfo.Add("internet", Reachability());
            userInfo.Add("currentTimeMillis", GameUtils.CurrentTimeMillis().ToString(CultureInfo.InvariantCulture));
        }
    }

    /// <summary>The record written as JSON.</summary>
    public sealed class TrackData
    {
        public string? eventName;
        public Dictionary<string, string>? userInfo;
        public Dictionary<string, string>? parameters;
    }

    public void init(string parameters)
    {
    }

    public void trackEvent(string eventName, string label, Dictionary<string, string>? parameters) => trackBase(eventName, parameters);

    public void trackLevel(string type, string level)
    {
    }

    /// <summary>Posts one event record to the event endpoint; nothing while no tracker was constructed.</summary>
    public static void trackBase(string eventName, Dictionary<string, string>? parameters)
    {
        var run = OfRun;
        if (!run.registered) return;
        string json;
        // an SDK thread may report while the block is being built
        lock (run)
            json = TrackDataJson.Write(new TrackData { eventName = eventName, userInfo = run.userInfo, parameters = parameters ?? new() });
        EventReport.GetInstance().SendEvent(json);
        Log.Info("Mivo DataTracker: eventId:" + eventName + ", params:" + json);
    }

    // a desktop has no model name; the machine's own name could be personal, so it is not used
    static string DeviceModel() => "Desktop " + RuntimeInformation.OSArchitecture.ToString();

    static string Reachability()
    {
        try
        {
            return NetworkInterface.GetIsNetworkAvailable() ? "ReachableViaLocalAreaNetwork" : "NotReachable";
        }
        catch (NetworkInformationException)
        {
            return "NotReachable";
        }
    }
}
