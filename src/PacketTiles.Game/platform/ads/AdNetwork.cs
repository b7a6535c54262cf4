using PacketTiles.Game.Foundation;
using PacketTiles.Runtime;

namespace PacketTiles.Game.Platform.Ads;

/// <summary>
/// The stand-in ad network of this process, one per run: loads that take <see cref="LoadTime"/> and fill at
/// <see cref="FillRate"/>, readiness answers, and the ads on show (AdNetwork.Shows.cs), which the ad overlay
/// draws. Its reports reach the listeners kept per unit id on a worker thread, as an SDK's do. Any thread may
/// call it; the state changes under one lock and the overlay reads it on the main loop.
/// </summary>
public sealed partial class AdNetwork
{
    /// <summary>Fill draws repeat from run to run and leave the board's seeded random source alone.</summary>
    const int FillSeed = 5317;
    const string NoFillCode = "4001";
    const string NoFill = "no fill";
    const string ShowFailedCode = "4002";

    readonly Lock _gate = new();
    readonly Dictionary<(AdKind, string), AdUnit> _units = new();
    readonly Dictionary<(AdKind, string), object> _listeners = new();
    readonly WorkerDelivery _delivery = new("ad network");
    readonly Random _fill = new(FillSeed);
    readonly TimeProvider _clock = GameRun.Current.Clock;
    IUparpuInitListener? _initListener;
    AdNetworkHeartbeat? _heartbeat;

    /// <summary>The network of the current run.</summary>
    public static AdNetwork Current => GameRun.Current.State<AdNetwork>();

    /// <summary>How long a load takes; <see cref="Timeout.InfiniteTimeSpan"/> for a network that never answers.</summary>
    public TimeSpan LoadTime { get; set; } = TimeSpan.FromSeconds(2);

    /// <summary>The share of loads that bring an ad, from 0 to 1.</summary>
    public double FillRate { get; set; } = 1;

    /// <summary>The run's wall clock, which times the loads and the ads on show.</summary>
    public DateTimeOffset Now => _clock.GetUtcNow();

    /// <summary>Starts the network (on the main loop, where its heartbeat is made); the result is reported.</summary>
    public void Init(string appId, string appKey, IUparpuInitListener listener)
    {
        StartBeating();
        lock (_gate) _initListener = listener;
        Post(appId.Length > 0 && appKey.Length > 0
            ? new SdkReport(AdReport.InitSucceeded)
            : new SdkReport(AdReport.InitFailed, Message: "app id and app key are required"));
    }

    /// <summary>Makes the network's beat on the main loop, if it has none yet; main loop only.</summary>
    public void StartBeating()
    {
        if (_heartbeat is { IsAlive: true }) return;
        var holder = new GameObject("AdNetwork");
        Component.DontDestroyOnLoad(holder);
        _heartbeat = holder.AddComponent<AdNetworkHeartbeat>(h => h.network = this);
    }

    /// <summary>The listener of one unit id of a kind; a later one replaces it.</summary>
    public void SetListener(AdKind kind, string unitId, object listener)
    {
        lock (_gate) _listeners[(kind, unitId)] = listener;
    }

    /// <summary>
    /// Starts a load; a load that has not answered yet starts again, and a ready unit reports loaded again.
    /// A native ad given a place goes up there once loaded.
    /// </summary>
    public void Load(AdKind kind, string unitId, PixelRect? showWhenLoaded = null)
    {
        lock (_gate)
        {
            var unit = Unit(kind, unitId);
            if (unit.State == AdUnit.LoadState.Ready)
            {
                Post(Loaded(unit, true));
                if (showWhenLoaded is { } rect) PlaceNative(unit, rect);
                return;
            }
            unit.State = AdUnit.LoadState.Loading;
            unit.DueAt = LoadTime == Timeout.InfiniteTimeSpan ? DateTimeOffset.MaxValue : Now + LoadTime;
            unit.WillFill = _fill.NextDouble() < FillRate;
            unit.ShowWhenLoaded = showWhenLoaded;
            Resolve(unit, Now);
        }
    }

    public bool IsReady(AdKind kind, string unitId)
    {
        lock (_gate)
        {
            var unit = Unit(kind, unitId);
            Resolve(unit, Now);
            return unit.State == AdUnit.LoadState.Ready;
        }
    }

    /// <summary>
    /// Runs once per frame on the main loop: loads that are due answer, the ads on show move on, and the banner keeps
    /// to the window.
    /// </summary>
    public void Tick()
    {
        lock (_gate)
        {
            var now = Now;
            foreach (var unit in _units.Values) Resolve(unit, now);
            AdvanceShows(now);
            KeepBannerInWindow();
        }
    }

    /// <summary>Sends any report of the network to its listener, as the network itself would: for tests.</summary>
    public void Fire(SdkReport report) => Post(report);

    /// <summary>Whether reports are still on their way to their listeners.</summary>
    public bool HasReportsOnTheWay => !_delivery.IsIdle;

    /// <summary>Waits until every report so far has reached its listener; false when the time ran out first.</summary>
    public bool WaitForReports(TimeSpan timeout) => _delivery.WaitIdle(timeout);

    AdUnit Unit(AdKind kind, string unitId)
    {
        if (!_units.TryGetValue((kind, unitId), out var unit)) _units.Add((kind, unitId), unit = new AdUnit(kind, unitId));
        return unit;
    }

    void Resolve(AdUnit unit, DateTimeOffset now)
    {
        if (unit.State != AdUnit.LoadState.Loading || now < unit.DueAt) return;
        unit.State = unit.WillFill ? AdUnit.LoadState.Ready : AdUnit.LoadState.Empty;
        Post(Loaded(unit, unit.WillFill));
        if (unit.WillFill && unit.ShowWhenLoaded is { } rect) PlaceNative(unit, rect);
    }

    static SdkReport Loaded(AdUnit unit, bool filled) => (unit.Kind, filled) switch
    {
        (AdKind.RewardedVideo, true) => new(AdReport.RewardLoaded, unit.Id),
        (AdKind.RewardedVideo, false) => new(AdReport.RewardLoadFailed, unit.Id, NoFillCode, NoFill),
        (AdKind.Interstitial, true) => new(AdReport.InterstitialLoaded, unit.Id),
        (AdKind.Interstitial, false) => new(AdReport.InterstitialLoadFailed, unit.Id, NoFillCode, NoFill),
        (AdKind.Banner, true) => new(AdReport.BannerLoaded, unit.Id),
        (AdKind.Banner, false) => new(AdReport.BannerLoadFailed, unit.Id, NoFillCode, NoFill),
        (_, true) => new(AdReport.NativeLoaded, unit.Id),
        _ => new(AdReport.NativeLoadFailed, unit.Id, NoFillCode, NoFill),
    };

    void Post(SdkReport report) => _delivery.Post(() => Deliver(report));

    void Deliver(SdkReport report)
    {
        object? listener;
        lock (_gate)
            listener = report.Kind is { } kind ? _listeners.GetValueOrDefault((kind, report.UnitId)) : _initListener;
        if (listener != null) ReportRouting.Deliver(report, listener);
    }
}
