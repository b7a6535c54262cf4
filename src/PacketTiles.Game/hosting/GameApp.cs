using PacketTiles.Game.Config;
using PacketTiles.Game.Foundation;
using PacketTiles.Game.Platform;
using PacketTiles.Game.Tracking;
using PacketTiles.Game.Screens;
using PacketTiles.Runtime;

namespace PacketTiles.Game.Hosting;

/// <summary>
/// The whole game on one backend: opens the data folder, registers the screens and the services that
/// outlive them, and runs frames.
/// </summary>
public sealed class GameApp : IDisposable
{
    readonly DataFolderLock _folderLock;
    string? _serverUrl;

    GameApp(IBackend backend, GameOptions options, DataFolderLock folderLock, string dataDir)
    {
        _folderLock = folderLock;
        Options = options;
        DataDir = dataDir;
        ServerUrl = options.ServerUrl;
        World = new World(backend);
        GameRandom.Current = options.Seed is { } seed ? new Random(seed) : new Random();
        AppConfig.LanguageOverride = options.Language;
        PlayerPrefs.Store = PreferenceStore.Open(Path.Combine(dataDir, DataFolder.PrefsFileName));
        // the installation's device id and the platform stand-ins' records live beside the preferences
        DeviceInfo.DataFolder = dataDir;
        if (!options.Quiet) Log.OpenFile(Path.Combine(dataDir, DataFolder.LogFileName));
    }

    public World World { get; }
    public GameOptions Options { get; }
    public string DataDir { get; }
    public IBackend Backend => World.Backend;

    /// <summary>The game server of this run (http://host:port), reports included; null for the build configuration's addresses.</summary>
    public string? ServerUrl
    {
        get => _serverUrl;
        set
        {
            _serverUrl = value;
            ReportEndpoints.UseServer(value);
        }
    }

    /// <summary>The configuration address of this run: <c>{0}</c> the version, <c>{1}</c> the time in milliseconds.</summary>
    public string ConfigUrl => ServerUrl is { } server
        ? server.TrimEnd('/') + ConfigPath
        : AppConfig.Instance.GetLocalizedConfig().configURL;

    const string ConfigPath = "/config/gameconfig?v={0}&t={1}";

    /// <summary>Opens the game on its data folder; null (with the reason) when another game holds that folder.</summary>
    public static GameApp? Create(IBackend backend, GameOptions options, out string? error)
    {
        var dataDir = DataFolder.Prepare(options.DataDir);
        if (!DataFolderLock.TryAcquire(dataDir, out var folderLock))
        {
            error = $"Another PacketTiles is already running on the data folder {dataDir}.";
            return null;
        }
        error = null;
        return new GameApp(backend, options, folderLock, dataDir);
    }

    /// <summary>Makes the services that live for the whole run and loads the first screen at the end of the next frame.</summary>
    public void Start()
    {
        GameServices.Create(World);
        World.Screens.Register(BoardScreen.Name, BoardScreen.Build);
        World.Screens.Load(BoardScreen.Name);
    }

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++) World.Step();
    }

    /// <summary>Runs frames until at least <paramref name="seconds"/> of game time have passed.</summary>
    public void RunFor(float seconds)
    {
        var until = World.Clock.time + seconds;
        while (World.Clock.time < until - 1e-6f) World.Step();
    }

    public void Dispose()
    {
        World.Shutdown();
        World.Dispose();
        if (!Options.Quiet) Log.CloseFile();
        _folderLock.Dispose();
    }
}
