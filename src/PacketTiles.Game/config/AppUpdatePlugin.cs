using System.Collections;
using System.Globalization;
using System.Text.Json;
using PacketTiles.Game.Foundation;
using PacketTiles.Game.Platform;
using PacketTiles.Runtime;

namespace PacketTiles.Game.Config;

/// <summary>
/// The application update check: the store plug-in's check, and the check against an update document
/// that announces a newer version.
/// </summary>
public sealed class AppUpdatePlugin : SingletonComponent<AppUpdatePlugin>
{
    static readonly TimeSpan RequestTimeout = TimeSpan.FromSeconds(10);

    public static AppUpdatePlugin GetInstance() => Instance;

    public void Init(bool isGooglePlay) => UpdatePlugIn.init(isGooglePlay);

    /// <summary>Asks the store plug-in to check; <c>{0}</c> in the address becomes the time in milliseconds.</summary>
    public void CheckUpdate(string updateUrl) =>
        UpdatePlugIn.checkUpdate(string.Format(CultureInfo.InvariantCulture, updateUrl, GameUtils.CurrentTimeMillis()));

    /// <summary>Fetches the update document and shows the update prompt when it announces a higher version.</summary>
    public IEnumerator CheckIosUpdate(string updateUrl)
    {
        var request = ConfigRequest.Get(updateUrl, RequestTimeout);
        Log.Info("update url:" + updateUrl);
        while (!request.isDone) yield return null;
        if (request.error.Length > 0)
        {
            Log.Error("fetch update url fail:" + NetworkText.Bounded(request.error));
            yield break;
        }
        Log.Info(NetworkText.Bounded(request.text));
        try
        {
            var update = JsonSerializer.Deserialize<IosUpdateConfig>(request.text, GameJson.Options)
                         ?? throw new JsonException("the update document is null");
            var installed = AppConfig.Instance.version;
            if (update.updateOn && GameUtils.compareVersion(update.newVersion, installed) > 0)
            {
                Log.Info("found update: oldVersion:" + installed + ", newVersion:" + update.newVersion);
                new GamePlugin().showUpdatePrompt(update.forceUpdate, update.updateTitle, update.updateDesc, update.updateURL);
            }
        }
        catch (Exception e) when (e is JsonException or FormatException or OverflowException)
        {
            Log.Error(e);
        }
    }
}
