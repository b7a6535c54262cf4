/*
 * Start sets up the trackers, then hands ConfigManager two callbacks, and the outcome of the load
 * comes back through OnConfigLoaded or OnConfigFailed. A loaded variant goes on to
 * ParseGameConfig, which passes its settings to the ads and the splash. Both outcome events report
 * the time elapsed since startLoadConfigTime, so that field has to be set before the load begins.
 */
using System.Globalization;
using PacketTiles.Game.Ads;
using PacketTiles.Game.Foundation;
using PacketTiles.Game.Tracking;
using PacketTiles.Runtime;

namespace PacketTiles.Game.Config;

/// <summary>
/// Starts everything outside the board: the trackers, the foreground listener, the stored splash and the
/// configuration load; when a configuration variant arrives, the banner, the ads and the splash settings. Each step stands alone: one that fails is logged and the steps after it still run.
/// </summary>
public sealed class GameConfigManager : SingletonComponent<GameConfigManager>
{
    const string Channel = "android_default";

    public double startLoadConfigTime;

    protected override void Start()
    {
        DontDestroyOnLoad();
        Step("foreground listener", () => ReenterAd.Instance.StateListener = new NewApplicationStateListener());
        var build = AppConfig.Instance;
        var localized = build.GetLocalizedConfig();
        Step("tracking", () => DataTrackingManager.Instance.Init(localized.talkingDataKey, Channel, ""));
        startLoadConfigTime = Time.realtimeSinceStartupAsDouble;
        Step("LoadConfig_Start", () => DataTrackingManager.Instance.trackEvent("LoadConfig_Start", null));
        // the run's server, never the build's own address: offline there is none and the built-in document serves
        ConfigManager<GameConfig>.Instance.Init(this, GameRun.Current.Server.ConfigUrl ?? "", OnConfigLoaded, OnConfigFailed, null);
        Step("umeng", () => RegisterUmeng(build.umengKey));
        Step("splash", () => SplashPlugin.GetInstance().CheckSplash());
    }

    static void RegisterUmeng(string umengKey)
    {
        if (string.IsNullOrEmpty(umengKey))
        {
            Log.Info("没有友盟");
            return;
        }
        Log.Info("友盟Key为：");
        DataTrackingManager.Instance.RegisterTracker(new UmengDataTracker(umengKey));
    }

    public void OnConfigLoaded(GameConfig config)
    {
        Step("banner", () => AdManager.Instance.showBannerAd());
        ParseGameConfig(config);
    }

    public void OnConfigFailed() =>
        Step("LoadConfigFailed", () => DataTrackingManager.Instance.trackEvent("LoadConfigFailed", TimeParameter()));

    public void ParseGameConfig(GameConfig config)
    {
        // Tracked ahead of the other steps, so the reported time leaves out the work they do.
        Step("LoadConfig_Success", () => DataTrackingManager.Instance.trackEvent("LoadConfig_Success", TimeParameter()));
        Step("tip condition", () => EvaluateTipCondition(config.tipCondition));
        Step("re-enter ad", () =>
        {
            // Only the read of Instance matters here; its value is discarded.
            if (config.enableReenterAd) _ = ReenterAd.Instance;
        });
        Step("ads", () => AdManager.Instance.InitAd(config.adConfigs, config));
        Step("splash settings", () => SplashPlugin.GetInstance().OnConfigLoad(config));
    }

    /// <summary>
    /// An empty condition is skipped before it reaches the parser. The level falls back to 1 and
    /// the counts to 0 when nothing is stored. A stored tipShowed of 1 is passed as true, so
    /// conditions must treat it as a truth value, not a number.
    /// </summary>
    static void EvaluateTipCondition(string tipCondition)
    {
        if (tipCondition.Length == 0) return;
        EvalUtils.EvalExpression(tipCondition,
        [
            new("currentLevel", PlayerPrefs.GetInt("OpenLevel", 1)),
            new("tipUid", PlayerPrefs.GetInt("tipUid", 0)),
            new("interstitialShowCount", PlayerPrefs.GetInt("InterstitialShowCount", 0)),
            new("rewardShowCount", PlayerPrefs.GetInt("RewardShowCount", 0)),
            new("tipShowed", PlayerPrefs.GetInt("tipShowed", 0) > 0),
        ]);
    }

    /// <summary>
    /// The cast drops the fraction: a load started at 1.5 s and reported at 4.4 s gives "2".
    /// </summary>
    Dictionary<string, string> TimeParameter() => new()
    {
        ["time"] = ((long)(Time.realtimeSinceStartupAsDouble - startLoadConfigTime)).ToString(CultureInfo.InvariantCulture),
    };

    /// <summary>
    /// Catches only what the action throws while it runs; work it leaves running in the background
    /// can still fail unseen here. The caller gets no sign of a failure, so later steps must not
    /// rely on earlier ones.
    /// </summary>
    static void Step(string name, Action step)
    {
        try
        {
            step();
        }
        catch (Exception e)
        {
            Log.Error($"start-up step \"{name}\" failed: {e}");
        }
    }
}
