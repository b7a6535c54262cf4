using PacketTiles.Game.Foundation;
using PacketTiles.Game.Platform;
using PacketTiles.Protocol.Config;
using PacketTiles.Runtime;

namespace PacketTiles.Game.Ads;

/// <summary>
/// The splash ad: whether one is wanted and which, kept from the last applied configuration, so that the next
/// start (and every return to the foreground) can show it before the new configuration is known.
/// </summary>
public sealed class SplashPlugin
{
    const string EnableSplashKey = "enableSplash";
    const string SplashIdKey = "splashID";

    public static SplashPlugin GetInstance() => RunServices.TryGet<SplashPlugin>(out var registered) ? registered : GameRun.Current.State<SplashPlugin>();

    public void ShowSplash(string splashID) => SplashAdPlugIn.getInstance().showSplashAd(Activity.Current, splashID);

    public void setSplashParameter(bool enableSplash, string splashID) =>
        SplashAdPlugIn.getInstance().setSplashParameter(enableSplash, splashID);

    /// <summary>Shows the stored splash ad, if the last applied configuration wanted one.</summary>
    public void CheckSplash()
    {
        if (PlayerPrefs.GetInt(EnableSplashKey, 0) < 1) return;
        var splashID = PlayerPrefs.GetString(SplashIdKey, "");
        if (splashID.Length > 0) ShowSplash(splashID);
    }

    /// <summary>Stores the configuration's splash settings; a splash switched on for the first time shows at once.</summary>
    public void OnConfigLoad(GameConfig gameConfig)
    {
        var previous = PlayerPrefs.GetInt(EnableSplashKey, 0);
        if (!gameConfig.enableSplash || string.IsNullOrEmpty(gameConfig.splashAdID))
        {
            PlayerPrefs.SetInt(EnableSplashKey, 0);
            PlayerPrefs.SetString(SplashIdKey, "");
            return;
        }
        PlayerPrefs.SetInt(EnableSplashKey, 1);
        PlayerPrefs.SetString(SplashIdKey, gameConfig.splashAdID);
        // when it was on already, the start-up check has shown the previous run's splash
        if (previous <= 0) ShowSplash(gameConfig.splashAdID);
    }
}
