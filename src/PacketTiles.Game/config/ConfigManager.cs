using System.Collections;
using System.Globalization;
using PacketTiles.Game.Foundation;
using PacketTiles.Protocol.Config;
using PacketTiles.Runtime;

namespace PacketTiles.Game.Config;

/// <summary>
/// The one loader of the run's configuration record. It fetches the server's document (the built-in copy as a
/// fallback), picks this user's variant by the stored label and tells its listeners. Until a variant is chosen,
/// every read gets a fresh record with the defaults, so no reader can change what the next one sees.
/// </summary>
public sealed class ConfigManager<T> where T : class, IGameConfig, new()
{
    const string LocalConfigPath = "Configs/GameConfig/GameConfig";
    const string UserLabelKey = "userLabel";
    // without a built-in document the first phase waits longer: nothing stands in while it retries
    const double LoadRetrySeconds = 5;
    const double RemoteRetrySeconds = 1;
    const double RetryCapSeconds = 60;

    /// <summary>The chosen variant; null until one is chosen.</summary>
    #pragma warning disable IDE1006 // the game's own names, kept as they are spelled
    T? config;
    GameConfigGroup<T>? _configGroup;
    /// <summary>The server address: <c>{0}</c> the version, <c>{1}</c> the time in milliseconds.</summary>
    string remoteURL = "";
    bool configLoaded;
    bool remoteLoaded;
    ThirdPartyConfigLoader? _configLoader;
    Component? host;
    // changed only in Init, so a plain delegate serves
    Action<T>? onRemoteConfigLoadedEvent;
    #pragma warning restore IDE1006
    // drawn once from the run's source, so the number of retries never shifts the board's draws
    Random? _retryRandom;
    // why the attempts fail, while they do (a failure for the same reason is no news), and how many failed so far
    string? _failingWith;
    int _failedAttempts;

    /// <summary>The run's loader (the registry's when it holds one): a new run makes its own attempt and has its own listeners.</summary>
    public static ConfigManager<T> Instance =>
        RunServices.TryGet<ConfigManager<T>>(out var registered) ? registered : GameRun.Current.State<ConfigManager<T>>();

    /// <summary>Listeners of the first chosen variant. Events swap their list atomically, so any thread may subscribe.</summary>
    public event Action<T>? OnConfigLoadedEvent;

    /// <summary>Listeners of an attempt that found no usable document.</summary>
    public event Action? onConfigFailedEvent;

    /// <summary>How long one request may take before it counts as failed.</summary>
    public TimeSpan RequestTimeout { get; set; } = TimeSpan.FromSeconds(10);

    public void Init(Component host, string remoteURL, Action<T>? onConfigLoaded, Action? onConfigFailed,
        ThirdPartyConfigLoader? thirdPartyConfigLoader) =>
        Init(host, remoteURL, onConfigLoaded, onConfigFailed, thirdPartyConfigLoader, null);

    /// <summary>Starts the load on <paramref name="host"/>; called once per run. An empty address (offline) takes the built-in document at once.</summary>
    public void Init(Component host, string remoteURL, Action<T>? onConfigLoaded, Action? onConfigFailed,
        ThirdPartyConfigLoader? thirdPartyConfigLoader, Action<T>? onRemoteConfigLoaded)
    {
        this.remoteURL = remoteURL;
        _configLoader = thirdPartyConfigLoader;
        this.host = host;
        _retryRandom = new Random(GameRandom.Current.Next());
        OnConfigLoadedEvent += onConfigLoaded;
        if (onConfigFailed != null) onConfigFailedEvent += onConfigFailed;
        if (onRemoteConfigLoaded != null) onRemoteConfigLoadedEvent += onRemoteConfigLoaded;
        host.StartCoroutine(StartLoad());
    }

    public T GetConfig() => config ?? new T();

    IEnumerator StartLoad()
    {
        Log.Info("Start Load Config!");
        yield return LoadUntil(() => configLoaded, readLocal: true, new RetryBackoff(LoadRetrySeconds, RetryCapSeconds, _retryRandom!));

        Log.Info("Config Loaded!");
        CallEach(OnConfigLoadedEvent, listener => listener(config!));

        if (remoteURL.Length == 0)
        {
            Log.Info("No configuration server: the built-in configuration stays.");
            yield break;
        }
        if (onRemoteConfigLoadedEvent == null)
        {
            if (!remoteLoaded)
            {
                Log.Info("Start Load Remote Config!");
                Log.Info("Remote Config Loaded!");
            }
            yield break;
        }
        if (remoteLoaded)
        {
            CallEach(onRemoteConfigLoadedEvent, listener => listener(config!));
            yield break;
        }

        Log.Info("Start Load Remote Config!");
        yield return LoadUntil(() => remoteLoaded, readLocal: false, new RetryBackoff(RemoteRetrySeconds, RetryCapSeconds, _retryRandom!));
        Log.Info("Remote Config Loaded!");
        CallEach(onRemoteConfigLoadedEvent, listener => listener(config!));
    }

    // the flag is tested before the first attempt and after each wait
    IEnumerator LoadUntil(Func<bool> loaded, bool readLocal, RetryBackoff backoff)
    {
        while (!loaded())
        {
            yield return loadConfig(readLocal);
            if (!loaded()) yield return new WaitForSeconds(backoff.NextWait());
        }
    }

    #pragma warning disable IDE1006 // the game's own names, kept as they are spelled
    IEnumerator loadConfig(bool readLocal)
    #pragma warning restore IDE1006
    {
        var readLocalText = readLocal ? "True" : "False";
        Log.Info("Load Config. ReadLocal=" + readLocalText);
        var text = "";
        var request = loadRemoteConfig();
        yield return new WaitUntil(() => request.isDone);

        // a served document the game cannot use fails like a failed request: the built-in one stands in, the load retries
        var error = request.error;
        GameConfigGroup<T>? group = null;
        if (error.Length == 0 && request.text.Length > 0) error = Usable(request.text, out group);
        if (group != null)
        {
            configLoaded = true;
            remoteLoaded = true;
            text = request.text;
            Recovered();
        }
        else
        {
            Log.Info("error:" + NetworkText.Bounded(error));
            Log.Info("text:" + NetworkText.Bounded(request.text));
            var news = FailureIsNews(error);
            // offline there is nobody to fail: no error line (it would also be an error report)
            if (remoteURL.Length > 0) Failure(news, NetworkText.Bounded(error) + ", readLocal:" + readLocalText);
            if (readLocal)
            {
                var local = loadLocalGameConfig();
                var localError = local.Length > 0 ? Usable(local, out group) : "it is missing";
                if (group != null)
                {
                    text = local;
                    configLoaded = true;
                    Log.Info("use local gameconfig!");
                }
                else
                {
                    Failure(news, "load config fail!" + NetworkText.Bounded(error) + " (built-in configuration: " + localError + ")");
                    onFail();
                    yield return null;
                }
            }
            else
            {
                yield return null;
            }
        }

        Log.Info(NetworkText.Bounded(text));
        if (group != null) yield return ParseConfig(text, group);
    }

    // an error line (also an error report) when the attempts start failing or fail for another reason; repeats are information
    bool FailureIsNews(string error)
    {
        var news = error != _failingWith;
        _failingWith = error;
        _failedAttempts++;
        return news;
    }

    static void Failure(bool news, string line)
    {
        if (news) Log.Error(line);
        else Log.Info(line);
    }

    void Recovered()
    {
        if (_failingWith == null) return;
        Log.Info("The configuration server answers again, after " + _failedAttempts.ToString(CultureInfo.InvariantCulture) + " failed attempts.");
        _failingWith = null;
        _failedAttempts = 0;
    }

    // the reason a document gives no variant to choose, or "" for a group that does
    static string Usable(string text, out GameConfigGroup<T>? group)
    {
        if (!GameConfigGroup<T>.TryParse(text, out group, out var error)) return "parse config fail: " + error;
        if (group.configs.Length > 0) return "";
        group = null;
        return "config group has no configs!";
    }

    IEnumerator ParseConfig(string text, GameConfigGroup<T> group)
    {
        _configGroup = group;
        if (_configLoader != null && group.enableConfigLoader)
        {
            Log.Info("Start load config from thirdparty config loader!");
            yield return _configLoader.loadConfig(text, group.configLoaderTimeout);
            var loaded = _configLoader.getConfig();
            Log.Info("Config load from thirdparty config loader:" + NetworkText.Bounded(loaded));
            if (!GameConfigGroup<T>.TryParse(loaded, out var replacement, out var replacementError))
                Log.Error("parse thirdparty config fail: " + replacementError);
            else if (replacement.configs.Length > 0)
                _configGroup = replacement;
        }

        var label = GameUtils.GetUserLabel();
        Log.Info("UserLabel:" + label);
        config = _configGroup.GetConfigByLabel(label, GameRandom.Current);
        PlayerPrefs.SetString(UserLabelKey, config.getUserLabel());
        Log.Info("UserLabel:" + config.getUserLabel());
        yield return null;
    }

    #pragma warning disable IDE1006 // the game's own names, kept as they are spelled
    ConfigRequest loadRemoteConfig()
    #pragma warning restore IDE1006
    {
        // an offline run asks nobody
        if (remoteURL.Length == 0) return ConfigRequest.Failed("no configuration server");
        string url;
        try
        {
            url = string.Format(CultureInfo.InvariantCulture, remoteURL, AppConfig.Instance.version, GameUtils.CurrentTimeMillis());
        }
        catch (FormatException e)
        {
            return ConfigRequest.Failed("bad config url: " + e.Message);
        }
        Log.Info("config url:" + url);
        return ConfigRequest.Get(url, RequestTimeout);
    }

    #pragma warning disable IDE1006 // the game's own names, kept as they are spelled
    static string loadLocalGameConfig() => Resources.LoadText(LocalConfigPath) ?? "";

    void onFail() => CallEach(onConfigFailedEvent, listener => listener());
    #pragma warning restore IDE1006

    // each listener on its own: one that throws is logged and neither stops the others nor the load
    static void CallEach<TListener>(TListener? listeners, Action<TListener> call) where TListener : Delegate
    {
        if (listeners == null) return;
        foreach (var listener in listeners.GetInvocationList().Cast<TListener>())
        {
            try
            {
                call(listener);
            }
            catch (Exception e)
            {
                Log.Error(e);
            }
        }
    }
}
