using System.Globalization;
using PacketTiles.Game.Foundation;

namespace PacketTiles.Game.Config;

/// <summary>
/// The build configuration: the application's names and analytics keys and, per display language, the
/// configuration server address. Read once from the built-in resource "Configs/AppConfig".
/// </summary>
public class AppConfig
{
    const string ResourcePath = "Configs/AppConfig";

    static readonly Lock Gate = new();
    static AppConfig? _instance;

    public string applicationID = "";
    public string applicationName = "";
    public string version = "";
    public string buildNumber = "";
    public string[] ads = [];
    public string[] subAds = [];
    public string[] libs = [];
    public string target = "";
    public bool showAdWhenAvailable;
    public LocalizedConfig[] localizedConfigs = [];
    public string admobAppID = "";
    public string facebookID = "";
    public string appFlyersKey = "";
    public string trackingIOKey = "";
    public string appleAppID = "";
    public string logo = "";
    /// <summary>Empty registers no Umeng tracker.</summary>
    public string umengKey = "";
    /// <summary>The error report endpoint, a deployment setting.</summary>
    public string errorReportURL = "";
    /// <summary>The event report endpoint, a deployment setting.</summary>
    public string eventReportURL = "";
    public string[] libraries = [];
    public string predefinedSymbols = "";
    public string iosFrameworks = "";
    public KeyValuePair[] iosInfoPlist = [];

    /// <summary>The built-in build configuration, parsed on first access and kept for the run.</summary>
    /// <exception cref="InvalidOperationException">The resource is missing or is not a build configuration.</exception>
    public static AppConfig Instance
    {
        get
        {
            lock (Gate)
                return _instance ??= Load();
        }
    }

    /// <summary>The run's language ("cn" or "en"), else "cn" when the system language is Chinese in any form and "en" for every other.</summary>
    public string lang => (GameRun.IsActive ? GameRun.Current.Language : null) ?? LanguageOf(CultureInfo.CurrentUICulture);

    /// <summary>"cn" for any Chinese culture (zh, zh-CN, zh-TW, zh-Hans, …), "en" otherwise.</summary>
    public static string LanguageOf(CultureInfo culture) => culture.TwoLetterISOLanguageName == "zh" ? "cn" : "en";

    public LocalizedConfig GetLocalizedConfig() => GetLocalizedConfig(lang);

    /// <summary>The first part whose <c>lang</c> is <paramref name="langName"/>, else the first part.</summary>
    /// <exception cref="InvalidOperationException">The record has no language parts.</exception>
    public LocalizedConfig GetLocalizedConfig(string langName)
    {
        if (localizedConfigs.Length == 0)
            throw new InvalidOperationException("AppConfig has no localizedConfigs");
        return Array.Find(localizedConfigs, c => c.lang == langName) ?? localizedConfigs[0];
    }

    static AppConfig Load()
    {
        return BuiltInJson.Read(ResourcePath, BuiltInJson.Records.Default.AppConfig);
    }
}
