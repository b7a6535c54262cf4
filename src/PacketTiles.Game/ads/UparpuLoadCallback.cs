using PacketTiles.Game.Foundation;
using PacketTiles.Runtime;

namespace PacketTiles.Game.Ads;

/// <summary>
/// The busy state of one kind of full-screen ad: set while a load is under way or its ad waits to be shown,
/// with the time it began. Written from the main loop and from the SDK's thread, so the flag and its start
/// time change together, under one lock.
/// </summary>
public abstract class UparpuLoadCallback(UparpuAdAdapter adAdapter)
{
    protected readonly UparpuAdAdapter _adAdapter = adAdapter;
    readonly Lock _busyGate = new();
    bool _isBusy;
    #pragma warning disable IDE1006 // the game's own names, kept as they are spelled
    long startBusyTime;
    #pragma warning restore IDE1006
    bool _toldNoTimeout;

    public bool isBusy
    {
        get
        {
            lock (_busyGate) return _isBusy;
        }
        set
        {
            lock (_busyGate)
            {
                if (!value) startBusyTime = 0;
                else if (!_isBusy) startBusyTime = GameUtils.CurrentTimeMillis();
                _isBusy = value;
            }
        }
    }

    /// <summary>Milliseconds since 1970 at which the busy period began; 0 when not busy.</summary>
    public long StartBusyTime
    {
        get
        {
            lock (_busyGate) return startBusyTime;
        }
    }

    /// <summary>Whether the busy period has lasted at least that many seconds.</summary>
    public bool isBusyTimeOut(int timeoutInSeconds)
    {
        lock (_busyGate)
        {
            if (startBusyTime == 0 || !_isBusy) return false;
            // in 64 bits: a long time-out must not wrap round to one that is always over
            return GameUtils.CurrentTimeMillis() - startBusyTime >= timeoutInSeconds * 1000L;
        }
    }

    /// <summary>Runs as a new load starts.</summary>
    internal virtual void LoadStarting() { }

    /// <summary>With no time-out a load that never answers holds back every later one; the log says so the first time a load waits.</summary>
    internal void TellWaitingWithoutTimeout(string kind, int loadTimeout)
    {
        lock (_busyGate)
        {
            if (_toldNoTimeout) return;
            _toldNoTimeout = true;
        }
        Log.Info("uparpu " + kind + " busy state has no time-out (loadTimeout " + loadTimeout + "): later loads wait until a report clears it");
    }
}
