using System.Numerics;
using PacketTiles.Game.Config;
using PacketTiles.Game.Foundation;
using PacketTiles.Game.Screens;
using PacketTiles.Game.Toolkit;
using PacketTiles.Runtime;

namespace PacketTiles.Game.Hosting;

/// <summary>
/// The toolkit's run-long services: the core manager, with its toast panel in a canvas of its own, and the
/// daily-rewards clock, both pointed at the run's server. Offline they ask nobody: the pack configuration
/// comes from the cache or the built-in copy, and the clock is the local one.
/// </summary>
public static class ToolkitServices
{
    public const string PackConfigPath = "/toolkit/packconfig.json";
    public const string WorldClockPath = "/worldclock";
    const string BuiltInPackConfig = "Configs/ZubConfig";

    /// <summary>Above the red-packet layer, below the ad overlay.</summary>
    public const int SortingOrder = 500;

    static readonly Color ToastColor = new(0.2f, 0.16f, 0.13f, 0.88f);

    /// <summary>The core manager with its toast panel; once per run, on the main thread, after the run's server address is known.</summary>
    public static ZubCoreManager CreateCoreManager()
    {
        var server = GameRun.Current.Server.ServerUrl;
        var canvas = UiBuilder.Canvas("ZubCanvas", SortingOrder).transform;
        var (popup, text) = BuildToast(canvas);
        return new GameObject("ZubCoreManager", canvas).AddComponent<ZubCoreManager>(m =>
        {
            m.IsDebug = true;
            m.urlConfig = server == null ? "" : server + PackConfigPath;
            m.idOrNameApp = AppConfig.Instance.applicationID;
            m.textConfigDefault = Resources.LoadText(BuiltInPackConfig) ?? "";
            m.toastPopup = popup;
            m.toastText = text;
        });
    }

    /// <summary>The daily-rewards clock; once per run, on the main thread, after the run's server address is known.</summary>
    public static DailyRewardsManager CreateDailyRewards()
    {
        var server = GameRun.Current.Server.ServerUrl;
        return new GameObject("DailyRewardsManager").AddComponent<DailyRewardsManager>(d =>
        {
            d.useWorldClockApi = server != null;
            d.worldClockUrl = server == null ? "" : server + WorldClockPath;
        });
    }

    // low on the screen, like a phone's toast; it takes no clicks, so the game under it plays on
    static (GameObject popup, Text text) BuildToast(Transform canvas)
    {
        var popup = UiBuilder.Panel("ToastPopup", canvas, new Vector2(0, -640), new Vector2(860, 150), ToastColor, 75);
        popup.raycastTarget = false;
        var text = UiBuilder.Label("ToastText", popup.transform, Vector2.Zero, new Vector2(800, 130), "", 46, Theme.LightText);
        text.resizeTextForBestFit = true;
        text.resizeTextMaxSize = 46;
        text.resizeTextMinSize = 24;
        return (popup.gameObject, text);
    }
}
