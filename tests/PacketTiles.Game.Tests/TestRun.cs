using Microsoft.Extensions.Time.Testing;
using PacketTiles.Game.Foundation;
using PacketTiles.Runtime;

namespace PacketTiles.Game.Tests;

/// <summary>
/// One run of the game for a test, the way hosting makes one: a fresh data folder, a seeded random source, a fake
/// wall clock, preferences in memory (a fresh store unless given one, which a restart passes on), no server, and a headless world. Disposing ends the world and the run (which
/// drops everything the run held) and removes the folder, so the next test starts clean.
/// </summary>
public sealed class TestRun : IDisposable
{
    /// <summary>A moment with a fraction of a second, so a rule that drops milliseconds shows.</summary>
    public static readonly DateTimeOffset DefaultStart = DateTimeOffset.FromUnixTimeMilliseconds(1_714_567_890_123);

    // local time eight hours ahead of UTC, so a rule that slipped into local days would show
    static readonly TimeZoneInfo AheadOfUtc = TimeZoneInfo.CreateCustomTimeZone("UTC+8", TimeSpan.FromHours(8), "UTC+8", "UTC+8");

    readonly bool _ownsFolder;

    public TestRun(int seed = 1, DateTimeOffset? start = null, string? language = null, RunAddresses? server = null,
        string? folder = null, PreferenceStore? prefs = null, Random? random = null)
    {
        Folder = folder ?? Directory.CreateTempSubdirectory("packettiles-run-").FullName;
        _ownsFolder = folder == null;
        Clock = new FakeTimeProvider(start ?? DefaultStart);
        Clock.SetLocalTimeZone(AheadOfUtc);
        Run = new GameRun(new RunSettings
        {
            DataDir = Folder,
            Seed = seed,
            Random = random,
            Clock = Clock,
            Language = language,
            Server = server ?? RunAddresses.Offline,
        });
        Backend = new HeadlessBackend();
        World = new World(Backend) { Prefs = prefs ?? new PreferenceStore() };
    }

    public string Folder { get; }
    public FakeTimeProvider Clock { get; }
    public GameRun Run { get; }
    public HeadlessBackend Backend { get; }
    public World World { get; }

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++) World.Step();
    }

    /// <summary>Runs frames until that much game time has passed.</summary>
    public void RunFor(float seconds)
    {
        var until = World.Clock.timeAsDouble + seconds;
        while (World.Clock.timeAsDouble < until - 1e-5) World.Step();
    }

    /// <summary>Runs frames until the condition holds; replies of a real server come in real time (20 s at most).</summary>
    public void StepUntil(Func<bool> done, string what)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!done() && clock.Elapsed < TimeSpan.FromSeconds(20)) World.Step();
        Assert.True(done(), what + ": not after 20 s");
    }

    public void Dispose()
    {
        World.Shutdown();
        World.Dispose();
        Run.Dispose();
        if (!_ownsFolder) return;
        try { Directory.Delete(Folder, recursive: true); } catch (IOException) { }
    }
}
