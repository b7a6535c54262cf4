using PacketTiles.Game.Config;
using PacketTiles.Game.Foundation;
using PacketTiles.Protocol.Config;
using PacketTiles.Runtime;

namespace PacketTiles.Game.Ads;

/// <summary>The foreground reaction of the game: the splash ad again, checked on the main loop, while the configuration allows it.</summary>
public sealed class NewApplicationStateListener : ApplicationStateListener
{
    public override void onForeground()
    {
        // before a variant is chosen the record has its defaults, which allow it
        if (!ConfigManager<GameConfig>.Instance.GetConfig().enableReenterAd) return;
        Log.Info("onForeground!");
        MainThreadDispatcher.Instance.Enqueue(() => SplashPlugin.GetInstance().CheckSplash());
    }
}
