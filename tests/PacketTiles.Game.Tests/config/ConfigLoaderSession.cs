using System.Diagnostics;
using PacketTiles.Game.Config;
using PacketTiles.Game.Hosting;
using PacketTiles.Protocol.Config;
using PacketTiles.Runtime;

namespace PacketTiles.Game.Tests.Config;

/// <summary>
/// A fresh configuration loader on a headless game in its own data folder, with its listeners' calls
/// and the log recorded.
/// </summary>
public sealed class ConfigLoaderSession : IDisposable
{
    // real HTTP answers in milliseconds; this only stops a broken loader from hanging the run
    static readonly TimeSpan RealTimeCap = TimeSpan.FromSeconds(30);

    readonly string _dir;
    readonly LogCapture _log = new();

    public ConfigLoaderSession()
    {
        _dir = Path.Combine(Path.GetTempPath(), "packettiles-config-" + Guid.NewGuid().ToString("N"));
        App = GameApp.Create(new HeadlessBackend(), new GameOptions { DataDir = _dir, Seed = 1, Quiet = true }, out var error)
              ?? throw new InvalidOperationException(error);
        Host = new GameObject("ConfigHost").AddComponent<LoaderHost>();
    }

    public GameApp App { get; }
    public Component Host { get; }
    public ConfigManager<GameConfig> Loader { get; } = new();
    public List<GameConfig> Loaded { get; } = new();
    public List<GameConfig> Remote { get; } = new();
    public int Failed { get; private set; }

    /// <summary>Starts the load; the remote listener is given unless <paramref name="withRemote"/> is false.</summary>
    public void Start(string url, bool withRemote = true, ThirdPartyConfigLoader? external = null)
    {
        Loader.Init(Host, url, Loaded.Add, () => Failed++, external, withRemote ? Remote.Add : null);
    }

    /// <summary>Steps frames of the virtual clock until <paramref name="done"/> holds.</summary>
    public void StepUntil(Func<bool> done)
    {
        var watch = Stopwatch.StartNew();
        while (!done())
        {
            if (watch.Elapsed > RealTimeCap) Assert.Fail("the loader never got there");
            App.Step();
            // the request completes on another thread; give it a moment instead of spinning frames
            Thread.Sleep(1);
        }
    }

    /// <summary>
    /// Steps frames until <paramref name="done"/> holds, each one only once the run's requests have ended, so the
    /// virtual clock measures the loader's own waits, not how long the network took.
    /// </summary>
    public void StepSettledUntil(Func<bool> done)
    {
        var watch = Stopwatch.StartNew();
        while (!done())
        {
            if (watch.Elapsed > RealTimeCap || !SpinWait.SpinUntil(() => App.Run.Requests.Count == 0, RealTimeCap))
                Assert.Fail("the loader never got there");
            App.Step();
        }
    }

    public bool Logged(string text, LogLevel level = LogLevel.Info) => _log.Contains(text, level);

    public List<string> Lines(LogLevel level) => _log.Texts(level);

    public void Dispose()
    {
        _log.Dispose();
        App.Dispose();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    sealed class LoaderHost : Component;
}
