using PacketTiles.Game.Foundation;
using PacketTiles.Game.Platform.Ads;

namespace PacketTiles.Game.Platform;

/// <summary>Stand-in of the game's splash-ad plug-in, one per run: it keeps what it is given and has the ad network show the splash.</summary>
public sealed class SplashAdPlugIn
{
    public const string ClassName = "cn.mivo.game.android.splash.SplashAdPlugin";

    public static SplashAdPlugIn getInstance() => GameRun.Current.State<SplashAdPlugIn>();

    public PlugInCalls Calls { get; } = new("splash plug-in");

    public void showSplashAd(string activity, string splashID)
    {
        Calls.Add("showSplashAd " + activity + " " + splashID);
        AdNetwork.Current.ShowSplash(splashID);
    }

    public void setSplashParameter(bool enableSplash, string splashID) =>
        Calls.Add("setSplashParameter " + enableSplash + " " + splashID);
}
