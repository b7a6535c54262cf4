using PacketTiles.Game.Config;
using PacketTiles.Game.Foundation;
using PacketTiles.Game.Platform;
using PacketTiles.Protocol.Config;

namespace PacketTiles.Game.Ads;

/// <summary>
/// Registers the foreground listener with the application class when it starts, with the configuration's least
/// time away; the start-up wiring sets the listener first.
/// </summary>
public sealed class ReenterAd : SingletonComponent<ReenterAd>
{
    #pragma warning disable IDE1006 // the game's own names, kept as they are spelled
    ApplicationStateListener? stateListener;
    #pragma warning restore IDE1006

    public ApplicationStateListener? StateListener
    {
        get => stateListener;
        set => stateListener = value;
    }

    protected override void Start()
    {
        DontDestroyOnLoad();
        // the listener hands its work to the main loop through the dispatcher, which only the main loop may make
        _ = MainThreadDispatcher.Instance;
        stateListener ??= new ApplicationStateListener();
        MyApplication.Current.ReenterMinSeconds = static () => ConfigManager<GameConfig>.Instance.GetConfig().reenterAdMinSeconds;
        MyApplication.setStateListener(stateListener);
    }
}
