using System.Collections;
using System.Text.Json;
using PacketTiles.Game.Config;
using PacketTiles.Game.Foundation;
using PacketTiles.Runtime;

namespace PacketTiles.Game.Toolkit;

public sealed partial class ZubCoreManager
{
    public const string KeyZubConfig = "ZubConfig";

    sealed class Listeners
    {
        public Action? completed;
        public Action? failed;
    }

    static Listeners OfRun => GameRun.Current.State<Listeners>();

    /// <summary>Listeners of a pack configuration that was read, for the run.</summary>
    public static event Action OnDownloadZubConfigCompleted
    {
        add => OfRun.completed += value;
        remove => OfRun.completed -= value;
    }

    /// <summary>Listeners of a start that found no pack configuration at all, for the run.</summary>
    public static event Action OnDownloadZubConfigFailed
    {
        add => OfRun.failed += value;
        remove => OfRun.failed -= value;
    }

    /// <summary>The pack configuration's address; empty asks nobody.</summary>
    public string urlConfig = "";
    /// <summary>This application's id in that document.</summary>
    public string idOrNameApp = "";
    public ZubConfigData[] allConfigData = [];
    public ZubConfigData configData = new();
    /// <summary>The built-in document, used when neither the download nor the cache gives one.</summary>
    public string textConfigDefault = "";
    /// <summary>The document last read.</summary>
    public string textConfig = "";
    public bool isLoadConfigSuccess;

    /// <summary>
    /// Reads the pack configuration: the download, else the cached copy, else the built-in one. Only a
    /// download that reads as a document replaces the cache, so an error page never overwrites a good copy.
    /// </summary>
    IEnumerator DownloadZubConfig()
    {
        textConfig = "";
        isLoadConfigSuccess = false;
        ZubConfigData[]? document = null;
        if (urlConfig.Length > 0)
        {
            var request = ConfigRequest.Get(urlConfig, ZubUtils.RequestTimeout);
            yield return new WaitUntil(() => request.isDone);
            if (request.error.Length == 0 && TryRead(request.text, out document))
            {
                textConfig = request.text;
                isLoadConfigSuccess = true;
                PlayerPrefs.SetString(KeyZubConfig, textConfig);
            }
            else
            {
                Log.Warning(TagLog + "pack configuration not loaded: " + (request.error.Length > 0 ? request.error : "not a document"));
            }
            yield return null;
        }
        if (document == null)
        {
            foreach (var fallback in new[] { PlayerPrefs.GetString(KeyZubConfig), textConfigDefault })
            {
                if (!TryRead(fallback, out document)) continue;
                textConfig = fallback;
                break;
            }
        }
        if (document == null)
        {
            OfRun.failed?.Invoke();
            yield break;
        }
        allConfigData = document;
        var app = idOrNameApp.ToLowerInvariant();
        configData = Array.Find(document, d => (d.idOrNameApp ?? "").Trim().ToLowerInvariant() == app) ?? configData;
        OfRun.completed?.Invoke();
    }

    static bool TryRead(string text, out ZubConfigData[]? document)
    {
        document = null;
        if (text.Length == 0) return false;
        try
        {
            document = JsonSerializer.Deserialize<ZubConfigData[]>(text, GameJson.Options);
        }
        catch (JsonException e)
        {
            Log.Warning(TagLog + "pack configuration unreadable: " + e.Message);
        }
        // an entry written as null has no place among the applications
        if (document != null) document = Array.FindAll(document, d => d != null);
        return document != null;
    }
}
