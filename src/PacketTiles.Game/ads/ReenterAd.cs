using PacketTiles.Game.Foundation;
using PacketTiles.Game.Platform;

namespace PacketTiles.Game.Ads;

/// <summary>Registers the foreground listener with the application class when it starts; the start-up wiring sets the listener first.</summary>
public sealed class ReenterAd : SingletonComponent<ReenterAd>
{
    ApplicationStateListener? stateListener;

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
        MyApplication.setStateListener(stateListener);
    }
}
