using PacketTiles.Game.Foundation;
using PacketTiles.Runtime;

namespace PacketTiles.Game.Platform;

/// <summary>
/// The application class's eye on the window, where the desktop's focus changes become returns to the foreground.
/// Focus moves all the time on a desktop, so a return counts when the window comes back from minimised, or gets
/// focus back after at least <see cref="MyApplication.ReenterMinSeconds"/> away; and never twice within that
/// time, the start counting as the first arrival. A report still on its way to the listener is work a script's
/// settle waits for.
/// </summary>
public sealed class ForegroundWatch : Component, IPendingWork
{
    public MyApplication application = null!;

    // times on the world's real-time clock, the virtual one in a headless run
    double _arrivedAt;
    double? _leftAt;
    bool _minimised;

    public bool HasPendingWork => application.HasReportsOnTheWay;

    double Now => gameObject.world.Clock.realtimeSinceStartupAsDouble;

    bool WindowMinimised => gameObject.world.Backend.IsMinimized;

    protected override void Awake() => _arrivedAt = Now;

    protected override void Update()
    {
        // focus may go first (another window) and the minimise follow, from the task bar
        if (_leftAt != null && WindowMinimised) _minimised = true;
    }

    protected override void OnApplicationFocus(bool hasFocus)
    {
        if (!hasFocus)
        {
            _leftAt = Now;
            _minimised = WindowMinimised;
            return;
        }
        if (_leftAt is not { } leftAt) return;
        _leftAt = null;
        var now = Now;
        var least = application.ReenterMinSeconds();
        if (!_minimised && now - leftAt < least) return;
        if (now - _arrivedAt < least) return;
        _arrivedAt = now;
        application.ReturnedToForeground();
    }
}
