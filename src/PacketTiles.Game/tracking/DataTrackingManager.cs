using PacketTiles.Game.Config;
using PacketTiles.Game.Foundation;
using PacketTiles.Game.Platform.Analytics;
using PacketTiles.Runtime;

namespace PacketTiles.Game.Tracking;

/// <summary>
/// The single place where the game reports analytics events: one <see cref="trackEvent"/> reaches every
/// registered tracker, in registration order, then TalkingData, TrackingIO and AppsFlyer. The base events
/// go to the game's own endpoint through <see cref="MivoDataTracker"/>.
/// </summary>
public sealed partial class DataTrackingManager : SingletonComponent<DataTrackingManager>
{
    sealed class Keys
    {
        public volatile string trackingIO = "";
    }

    /// <summary>The run's TrackingIO application key once known; empty switches TrackingIO off.</summary>
    public static string TrackingIOKey
    {
        get => GameRun.Current.State<Keys>().trackingIO;
        set => GameRun.Current.State<Keys>().trackingIO = value;
    }

    /// <summary>Set only by <see cref="Init(AppConfig)"/>.</summary>
    public AppConfig? appConfig;

    string _appFlyersKey = "";

    // written only during start-up, before SDK threads report; read from the main loop and those threads
    readonly OrderedDictionary<Type, DataTracker> _dataTrackers = new();

    /// <summary>The registered trackers in registration order.</summary>
    public IReadOnlyList<DataTracker> Trackers => _dataTrackers.Values.ToList();

    /// <summary>Starts the SDKs and sends the start events ("EnterGame", then "Base_StartGame").</summary>
    public void Init(string talkingDataKey, string channelID, string appFlyersKey)
    {
        RegisterTracker(new FirebaseDataTracker());

        var talkingData = AnalyticsSdks.TalkingData;
        talkingData.SetVerboseLogEnabled(true);
        talkingData.OnStart(talkingDataKey, channelID);
        talkingData.SetExceptionReportEnabled(true);

        if (string.IsNullOrEmpty(TrackingIOKey))
            TrackingIOKey = BuildConfig.trackingIOKey;
        Log.Info("TrackingIO Key:");
        if (!string.IsNullOrEmpty(TrackingIOKey))
            AnalyticsSdks.TrackingIO.Init(TrackingIOKey, channelID);

        trackEvent("EnterGame", null);
        MivoDataTracker.trackBase("Base_StartGame", null);

        if (!string.IsNullOrEmpty(appFlyersKey))
            InitAppsFlyer(appFlyersKey);
    }

    /// <summary>Keeps <paramref name="config"/> and starts with its keys for the current language and the channel "default".</summary>
    public void Init(AppConfig config)
    {
        appConfig = config;
        Init(config.GetLocalizedConfig().talkingDataKey, "default", config.appFlyersKey);
    }

    /// <summary>Adds a tracker; a second one of the same class is refused with an error line. Its <c>init</c> is not called.</summary>
    public void RegisterTracker(DataTracker dataTracker)
    {
        var type = dataTracker.GetType();
        if (_dataTrackers.ContainsKey(type))
        {
            Log.Error("Tracker [" + type.Name + "] has been registered!");
            return;
        }
        _dataTrackers.Add(type, dataTracker);
    }

    public void InitAppsFlyer(string appFlyersKey)
    {
        if (string.IsNullOrEmpty(appFlyersKey)) return;
        _appFlyersKey = appFlyersKey;
        var appsFlyer = AnalyticsSdks.AppsFlyer;
        appsFlyer.SetAppsFlyerKey(appFlyersKey);
        appsFlyer.SetAppID(BuildConfig.applicationID);
        appsFlyer.InitSDK(appFlyersKey, "AppsFlyerTrackerCallbacks");
    }

    // the record kept by Init(AppConfig); after the key-based Init none is kept, and the built-in one stands in
    AppConfig BuildConfig => appConfig ?? AppConfig.Instance;

    protected override void OnApplicationFocus(bool hasFocus) =>
        MivoDataTracker.trackBase(hasFocus ? "Base_Reception" : "Base_Backstage", null);

    protected override void OnDestroy()
    {
        AnalyticsSdks.TalkingData.OnEnd();
        Log.Info("onDestroy");
    }
}
