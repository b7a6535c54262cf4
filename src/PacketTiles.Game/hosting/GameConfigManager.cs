using System.Collections;
using System.Globalization;
using PacketTiles.Game.Ads;
using PacketTiles.Game.Board;
using PacketTiles.Game.Config;
using PacketTiles.Game.Foundation;
using PacketTiles.Game.RedPacket;
using PacketTiles.Game.Tracking;
using PacketTiles.Protocol.Config;
using PacketTiles.Protocol.Rules;
using PacketTiles.Runtime;

namespace PacketTiles.Game.Hosting;

/// <summary>
/// Starts everything outside the board: the trackers, the foreground listener, the stored splash and the
/// configuration load; when a configuration variant arrives, the red packets, the banner, the ads and the splash
/// settings. Each step stands alone: one that fails is logged and the steps after it still run.
/// </summary>
public sealed class GameConfigManager : SingletonComponent<GameConfigManager>
{
    public const string UrlsKey = "UrlsKey";
    const string Channel = "android_default";

    public double startLoadConfigTime;
    public bool redPacketInitialized;
    // the server's document has arrived this run
    bool _served;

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
        ConfigManager<GameConfig>.Instance.Init(this, GameRun.Current.Server.ConfigUrl ?? "", OnConfigLoaded, OnConfigFailed, null,
            OnRemoteConfigLoaded);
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
        Step("red packets", () => InitRedPacket(config));
        Step("banner", () => AdManager.Instance.showBannerAd());
        ParseGameConfig(config);
        if (GameRun.Current.Server.ConfigUrl != null || GameRun.Current.ServerMissing) StartCoroutine(ShowBalanceUnlessServed());
    }

    public void OnRemoteConfigLoaded(GameConfig config)
    {
        _served = true;
        Step("red packets", () => InitRedPacket(config));
        Step("red packets", () => RedPacketManager.Instance.EndServerAway());
    }

    // a served document is followed at once by the remote listener: without it the built-in one stood in because the
    // run's server did not answer (or its own server did not start), and the player's stored balance stays in sight until it does
    IEnumerator ShowBalanceUnlessServed()
    {
        yield return null;
        if (!_served) Step("red packets", () => RedPacketManager.Instance.ShowServerAway());
    }

    public void OnConfigFailed() =>
        Step("LoadConfigFailed", () => DataTrackingManager.Instance.trackEvent("LoadConfigFailed", TimeParameter()));

    public void InitRedPacket(GameConfig config)
    {
        if (!config.openCashRed || redPacketInitialized) return;
        if (config.Urls.Length == 0)
        {
            Log.Error("the configuration has no red-packet server group: no red packets this run");
            return;
        }
        if (RedPacketRules.CashOutAmount(config.getCashLimit) is not { } cashLimit)
        {
            Log.Error("the configuration's cash-out amount " + config.getCashLimit.ToString(CultureInfo.InvariantCulture)
                + " is not a whole number of yuan above 0: no red packets this run");
            return;
        }
        redPacketInitialized = true;
        var redPacket = RedPacketManager.Instance;
        redPacket.IsOpenLog(true);
        var index = UrlsIndex(config.Urls.Length);
        Log.Info("当前urlsIndex为：" + index);
        redPacket.Init(config.Urls[index].urls, new CurrentTileStyle(), config.successRedPacketInterval, config.failedRedPacketInterval, cashLimit);
        redPacket.Show();
    }

    // a device keeps the group drawn on its first run; one stored for a longer list falls back to the first group
    static int UrlsIndex(int groups)
    {
        var stored = PlayerPrefs.GetInt(UrlsKey, -1);
        if (stored == -1)
        {
            var drawn = GameRandom.Range(0, groups);
            PlayerPrefs.SetInt(UrlsKey, drawn);
            Log.Info("当前urls的长度为" + groups);
            PlayerPrefs.Save();
            return drawn;
        }
        if (stored >= 0 && stored < groups) return stored;
        Log.Warning($"stored red-packet server group {stored} is not among the {groups} served: using the first");
        return 0;
    }

    public void ParseGameConfig(GameConfig config)
    {
        Step("LoadConfig_Success", () => DataTrackingManager.Instance.trackEvent("LoadConfig_Success", TimeParameter()));
        Step("tip condition", () => EvaluateTipCondition(config.tipCondition));
        Step("re-enter ad", () =>
        {
            if (config.enableReenterAd) _ = ReenterAd.Instance;
        });
        Step("ads", () => AdManager.Instance.InitAd(config.adConfigs, config));
        Step("splash settings", () => SplashPlugin.GetInstance().OnConfigLoad(config));
    }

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

    Dictionary<string, string> TimeParameter() => new()
    {
        ["time"] = ((long)(Time.realtimeSinceStartupAsDouble - startLoadConfigTime)).ToString(CultureInfo.InvariantCulture),
    };

    // the tile-style holder lives with the board screen, which a restart makes anew; the packets outlive it
    sealed class CurrentTileStyle : RedPacketListener
    {
        public void onOpen() => TileStyleHolder.Instance.onOpen();
        public void onInitSuccess() => TileStyleHolder.Instance.onInitSuccess();
    }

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
