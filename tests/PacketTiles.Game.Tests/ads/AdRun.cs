using PacketTiles.Game.Ads;
using PacketTiles.Game.Foundation;
using PacketTiles.Game.Platform;
using PacketTiles.Game.Platform.Ads;
using PacketTiles.Protocol.Config;
using PacketTiles.Runtime;

namespace PacketTiles.Game.Tests.Ads;

/// <summary>
/// A run for the ad code: a headless world whose fake wall clock moves with the frames (1/60 s each), the ad
/// network of the run, the log captured, and a way to wait for what the stand-ins report on their threads.
/// </summary>
public sealed class AdRun : IDisposable
{
    static readonly TimeSpan ReportBound = TimeSpan.FromSeconds(10);

    readonly TestRun _run;
    readonly LogCapture _log = new();

    public AdRun(int width = 1080, int height = 1920, PreferenceStore? prefs = null)
    {
        _run = new TestRun(prefs: prefs);
        Backend.ScreenSize = new(width, height);
        MainThread = Environment.CurrentManagedThreadId;
        // made and started on the main thread, before any report needs them
        _ = MainThreadDispatcher.Instance;
        Step();
    }

    public TestRun Run => _run;
    public HeadlessBackend Backend => _run.Backend;
    public World World => _run.World;
    public AdNetwork Network => AdNetwork.Current;
    public int MainThread { get; }

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            _run.Clock.Advance(TimeSpan.FromSeconds(HeadlessBackend.FrameSeconds));
            _run.World.Step();
        }
    }

    public void Pass(double seconds) => Step((int)Math.Round(seconds / HeadlessBackend.FrameSeconds));

    /// <summary>Lets the stand-ins' threads deliver what they reported, then runs the frame that drains the dispatcher.</summary>
    public void Deliver()
    {
        Assert.True(Network.WaitForReports(ReportBound), "the ad network's reports did not arrive");
        Assert.True(MyApplication.Current.WaitForReports(ReportBound), "the application class's reports did not arrive");
        Step();
    }

    /// <summary>A network entry of the mediation SDK with every kind on and its own unit ids.</summary>
    public static AdConfig Uparpu(int loadTimeout = 10, bool native = false) => new()
    {
        adID = "uparpu",
        enableInterstitial = true,
        enableReward = true,
        enableBanner = true,
        enableNative = native,
        appID = "app-1",
        appKey = "key-1",
        rewardID = "reward-1",
        interstitialID = "interstitial-1",
        bannerID = "banner-1",
        nativeID = native ? "native-1" : "",
        loadTimeout = loadTimeout,
    };

    /// <summary>The mediation adapter made and started as the composite makes it.</summary>
    public UparpuAdAdapter Adapter(AdConfig config)
    {
        var adapter = new UparpuAdAdapter();
        adapter.init(config.appID, config.appKey, config);
        return adapter;
    }

    public IReadOnlyList<string> Lines => _log.Lines.Select(l => l.text).ToList();

    public int Count(string line) => Lines.Count(l => l == line);

    public bool Logged(string text, LogLevel level = LogLevel.Info) => _log.Contains(text, level);

    public List<string> Errors => _log.Texts(LogLevel.Error);

    public void Dispose()
    {
        Network.WaitForReports(ReportBound);
        _log.Dispose();
        _run.Dispose();
    }
}
