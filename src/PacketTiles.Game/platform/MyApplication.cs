using PacketTiles.Game.Foundation;
using PacketTiles.Protocol.Config;
using PacketTiles.Runtime;

namespace PacketTiles.Game.Platform;

/// <summary>What the application class tells the game: a return to the foreground.</summary>
public interface IApplicationStateListener
{
    void onForeground();
}

/// <summary>
/// Stand-in of the game's Android application class, one per run. It tells the registered listener of every
/// return to the foreground (which window returns count, <see cref="ForegroundWatch"/> decides) on a worker
/// thread, as Android does.
/// </summary>
public sealed class MyApplication
{
    public const string ClassName = "cn.mivo.game.android.MyApplication";

    readonly WorkerDelivery _delivery = new("application class");
    volatile IApplicationStateListener? _stateListener;
    ForegroundWatch? _watch;

    public static MyApplication Current => GameRun.Current.State<MyApplication>();

    public PlugInCalls Calls { get; } = new("application class");

    public IApplicationStateListener? StateListener => _stateListener;

    /// <summary>The least time away, in seconds, for a return of focus to count; asked at each return, so it follows the configuration in force.</summary>
    public Func<double> ReenterMinSeconds { get; set; } = static () => new GameConfig().reenterAdMinSeconds;

    /// <summary>Registers the listener (a later one replaces it); main loop only, where the focus is watched.</summary>
    public static void setStateListener(IApplicationStateListener listener) => Current.SetStateListener(listener);

    internal bool HasReportsOnTheWay => !_delivery.IsIdle;

    /// <summary>Waits until every foreground report so far has reached the listener; false when the time ran out first.</summary>
    public bool WaitForReports(TimeSpan timeout) => _delivery.WaitIdle(timeout);

    void SetStateListener(IApplicationStateListener listener)
    {
        Calls.Add("setStateListener " + listener.GetType().Name);
        _stateListener = listener;
        if (_watch is { IsAlive: true }) return;
        var holder = new GameObject("MyApplication");
        Component.DontDestroyOnLoad(holder);
        _watch = holder.AddComponent<ForegroundWatch>(w => w.application = this);
    }

    internal void ReturnedToForeground()
    {
        if (_stateListener is not { } listener) return;
        Calls.Add("onForeground");
        _delivery.Post(listener.onForeground);
    }
}
