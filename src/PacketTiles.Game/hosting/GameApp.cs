using System.Diagnostics.CodeAnalysis;
using PacketTiles.Game.Config;
using PacketTiles.Game.Foundation;
using PacketTiles.Game.Screens;
using PacketTiles.Runtime;

namespace PacketTiles.Game.Hosting;

/// <summary>
/// The whole game on one backend: opens the data folder, registers the screens and the services that
/// outlive them, and runs frames.
/// </summary>
public sealed class GameApp : IDisposable
{
    // released with the app only when the app took it
    readonly DataFolderLock? _ownLock;
    Task<string?>? _serverListening;
    bool _started;

    GameApp(IBackend backend, GameOptions options, DataFolderLock? ownLock, string dataDir)
    {
        _ownLock = ownLock;
        Options = options;
        DataDir = dataDir;
        // first, so that what opening the preferences says (a damaged file, a restored copy) is in the file too
        var logFile = Path.Combine(dataDir, DataFolder.LogFileName);
        if (!options.Quiet && Log.OpenFile(logFile) is { } problem)
            Log.Warning($"The log file {logFile} cannot be written ({problem}); the log goes to the console only.");
        // the installation's device id and the platform stand-ins' records live beside the preferences
        World = new World(backend, GameServices.Register) { Prefs = PreferenceStore.Open(Path.Combine(dataDir, DataFolder.PrefsFileName)) };
        Run = new GameRun(new RunSettings
        {
            DataDir = dataDir,
            Seed = options.Seed,
            Random = options.Random,
            Clock = options.Clock ?? WallClockFor(backend),
            Language = options.Language,
            Server = AddressesFor(options),
        });
    }

    public World World { get; }
    public GameRun Run { get; }
    public GameOptions Options { get; }
    public string DataDir { get; }
    public IBackend Backend => World.Backend;

    /// <summary>The game server of this run (http://host:port); null when the run has none.</summary>
    public string? ServerUrl => Run.Server.ServerUrl;

    /// <summary>The configuration address of this run: <c>{0}</c> the version, <c>{1}</c> the time in milliseconds; null offline.</summary>
    public string? ConfigUrl => Run.Server.ConfigUrl;

    /// <summary>
    /// Points the run at the server that now listens (the embedded one), before <see cref="Start"/>; null when it
    /// could not start, which makes the run offline.
    /// </summary>
    public void UseServer(string? serverUrl)
    {
        _serverListening = null;
        if (serverUrl == null) Log.Warning("No game server for this run: playing offline.");
        Run.ServerMissing = serverUrl == null;
        Run.Server = serverUrl == null ? RunAddresses.Offline : RunAddresses.OnServer(serverUrl);
    }

    /// <summary>
    /// Points the run at a server still starting (the embedded one), before <see cref="Start"/>: the board is drawn
    /// and played at once, while the run calls no server; the services that call it are made in the first frame
    /// after <paramref name="listening"/> gives the address, or null when the server did not start (the run is then
    /// offline), so the first configuration request finds the server listening.
    /// </summary>
    public void UseServer(Task<string?> listening)
    {
        Run.Server = RunAddresses.Offline;
        _serverListening = listening;
    }

    /// <summary>Whether the run's server address is still to come.</summary>
    public bool AwaitsServer => _serverListening != null;

    // frames of a fixed step pass virtual time, and the wall clock the game reads must pass with them
    static TimeProvider WallClockFor(IBackend backend) =>
        backend.FixedDeltaTime != null ? new BackendWallClock(backend) : TimeProvider.System;

    static RunAddresses AddressesFor(GameOptions options)
    {
        if (options.Offline) return RunAddresses.Offline;
        if (options.ServerUrl is { } server) return RunAddresses.OnServer(server);
        var build = AppConfig.Instance;
        return RunAddresses.FromBuild(build.GetLocalizedConfig(options.Language ?? build.lang).configURL, build.errorReportURL, build.eventReportURL);
    }

    /// <summary>Opens the game on its data folder; null (with the reason) when another game holds that folder.</summary>
    public static GameApp? Create(IBackend backend, GameOptions options, out string? error)
    {
        if (!TryLock(options.DataDir, out var folderLock, out error)) return null;
        return new GameApp(backend, options, folderLock, folderLock.Folder);
    }

    /// <summary>Opens the game on a data folder the caller holds (and releases after the app); the folder option is that folder.</summary>
    public static GameApp Create(IBackend backend, GameOptions options, DataFolderLock heldFolder) =>
        new(backend, options with { DataDir = heldFolder.Folder }, null, heldFolder.Folder);

    /// <summary>Takes the data folder's lock; false (with the reason) when another game holds it.</summary>
    public static bool TryLock(string? dataDir, [NotNullWhen(true)] out DataFolderLock? folderLock, out string? error)
    {
        var folder = DataFolder.Prepare(dataDir);
        error = DataFolderLock.TryAcquire(folder, out folderLock) ? null : $"Another PacketTiles is already running on the data folder {folder}.";
        return folderLock != null;
    }

    /// <summary>
    /// Makes the services that live for the whole run and builds the first screen, which the next frame starts
    /// (the saved board's tiles are made then) and draws; the services that call the server wait for its address
    /// when it is still to come. It may run on a worker while the window opens, before any frame.
    /// </summary>
    public void Start()
    {
        Enter();
        GameServices.CreateForBoard(World);
        World.Screens.Register(BoardScreen.Name, BoardScreen.Build);
        World.LoadScreenNow(BoardScreen.Name);
        _started = true;
        if (!AwaitsServer) GameServices.CreateForServer(World);
    }

    /// <summary>
    /// Makes this app's run and world the current ones of the calling thread: the desktop makes the app on a worker
    /// and plays it on the window's thread, and what a worker's flow sets never comes back to its caller.
    /// </summary>
    public void Enter()
    {
        Run.Enter();
        World.Enter();
    }

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++) Frame();
    }

    /// <summary>Runs frames until at least <paramref name="seconds"/> of game time have passed.</summary>
    public void RunFor(float seconds)
    {
        var until = World.Clock.timeAsDouble + seconds;
        while (World.Clock.timeAsDouble < until - 1e-6) Frame();
    }

    void Frame()
    {
        Enter();
        SettleServer();
        World.Step();
    }

    // the address arrived (or the server gave up): what calls the server is made before this frame's starts
    void SettleServer()
    {
        if (_serverListening is not { IsCompleted: true } listening) return;
        UseServer(listening.IsCompletedSuccessfully ? listening.Result : null);
        if (_started) GameServices.CreateForServer(World);
    }

    public void Dispose()
    {
        Enter();
        World.Shutdown();
        World.Dispose();
        if (!Options.Quiet) Log.CloseFile();
        Run.Dispose();
        _ownLock?.Dispose();
    }
}
