using System.Collections;
using PacketTiles.Runtime;

namespace PacketTiles.Game.Toolkit;

/// <summary>
/// The toolkit's core service: number preferences, action timers and time helpers, toasts in the window, the
/// downloaded pack configuration, the screen class, and the switch of the run's log.
/// </summary>
public sealed partial class ZubCoreManager : PersistentSingletonComponent<ZubCoreManager>
{
    public const string TagLog = "ZubCoreManager: ";
    const float ShortToastSeconds = 2f;
    const float LongToastSeconds = 4f;
    const float VersionDelaySeconds = 1f;

    public ZubEResolutionDevice resolutionDevice;
    /// <summary>Whether the application logs at all while this manager is present.</summary>
    public bool IsDebug;
    public Text? versionText;
    public GameObject? toastPopup;
    public Text? toastText;
    public RateUsPanel? rateUsPanel;

    Coroutine? _toastRoutine;
    // the log switch as it was before this manager set it, given back when the manager goes
    bool? _logEnabledBefore;

    protected override void Start()
    {
        GetResolutionDevice();
        toastPopup?.SetActive(false);
        rateUsPanel?.HidePanel();
        StartCoroutine(DownloadZubConfig());
        StartCoroutine(ShowVersion());
        _logEnabledBefore = Log.Enabled;
        Log.Enabled = IsDebug;
    }

    protected override void OnDestroy()
    {
        if (_logEnabledBefore is { } before) Log.Enabled = before;
    }

    IEnumerator ShowVersion()
    {
        yield return new WaitForSeconds(VersionDelaySeconds);
        if (versionText != null && BuildManager.instance is { } build) versionText.text = build.GetVersion();
    }

    public void Toast(string message) => Toast(message, true);

    /// <summary>Shows the message in the toast panel for 2 seconds (short) or 4, replacing a toast still showing.</summary>
    public void Toast(string message, bool shortDuration)
    {
        if (toastPopup == null || toastText == null) return;
        if (_toastRoutine != null) StopCoroutine(_toastRoutine);
        _toastRoutine = StartCoroutine(ShowToast(toastPopup, toastText, message, shortDuration ? ShortToastSeconds : LongToastSeconds));
    }

    static IEnumerator ShowToast(GameObject popup, Text text, string message, float seconds)
    {
        text.text = message;
        popup.SetActive(true);
        yield return new WaitForSeconds(seconds);
        popup.SetActive(false);
    }

    public void ShowRateUsPanel() => rateUsPanel?.ShowPanel();

    /// <summary>
    /// Classifies the window by width × 1000 / height (whole numbers) and keeps the class. A window without
    /// height (minimised) is of no class.
    /// </summary>
    public ZubEResolutionDevice GetResolutionDevice()
    {
        var screen = gameObject.world.Backend.ScreenSize;
        resolutionDevice = ResolutionOf((int)screen.X, (int)screen.Y);
        return resolutionDevice;
    }

    public static ZubEResolutionDevice ResolutionOf(int width, int height) =>
        height <= 0 ? ZubEResolutionDevice.None : ((long)width * 1000 / height) switch
        {
            461 => ZubEResolutionDevice.iPhoneX_1125_2436,
            462 => ZubEResolutionDevice.iPhoneXR_828_1792,
            562 => ZubEResolutionDevice.iPhone7_Plus_5_5_1242_2208,
            563 => ZubEResolutionDevice.Resolution_640_1136,
            600 => ZubEResolutionDevice.Resolution_480_800,
            625 => ZubEResolutionDevice.Resolution_800_1280,
            749 => ZubEResolutionDevice.iPadPro_12_9_2048_2732,
            _ => ZubEResolutionDevice.None,
        };

    /// <summary>Adds a build manager on a child holder "BuildManager" unless this holder has one below it.</summary>
    public void AddBuildManager()
    {
        if (gameObject.GetComponentInChildren<BuildManager>(includeInactive: true) != null) return;
        new GameObject("BuildManager", transform).AddComponent<BuildManager>();
    }
}
