using System.Diagnostics;
using Microsoft.Extensions.Configuration;
using PacketTiles.Runtime;
using PacketTiles.Server;

namespace PacketTiles.Desktop;

/// <summary>
/// The game server hosted in this process when no server is given: 127.0.0.1:5317 or the next free port,
/// SQLite in the game's data folder. It is made before the window opens and starts when asked, which a window
/// run does once its first frame is on the screen: its start would otherwise take cores from the window's opening.
/// </summary>
public sealed class EmbeddedServer : IDisposable
{
    public const string FolderName = "server";

    readonly TaskCompletionSource _asked = new(TaskCreationOptions.RunContinuationsAsynchronously);
    readonly Task<RunningServer> _starting;
    readonly Stopwatch _sinceStart = new();

    EmbeddedServer(string gameDataDir) => _starting = StartWhenAsked(gameDataDir);

    /// <summary>The server's own settings, e.g. {"Economy": {"MinPacketFen": 3100}}, beside its database.</summary>
    public const string SettingsFileName = "settings.json";

    /// <summary>The server of the game data folder, not started yet (see <see cref="Start"/>).</summary>
    public static EmbeddedServer For(string gameDataDir) => new(gameDataDir);

    /// <summary>Starts the server on workers; later calls do nothing. Called from one thread.</summary>
    public void Start()
    {
        // the bound of ListeningWithin counts from here: the clock runs before anyone can see the start asked
        _sinceStart.Start();
        _asked.TrySetResult();
    }

    async Task<RunningServer> StartWhenAsked(string gameDataDir)
    {
        await _asked.Task;
        var serverDir = Path.Combine(gameDataDir, FolderName);
        var settings = ReadSettings(Path.Combine(serverDir, SettingsFileName));
        // its lines go to the game's log, where the file keeps what the terminal leaves out
        return await Task.Run(async () => WarnWhenStorageStops(await ServerHost.StartAsync(new ServerHostOptions
        {
            DataDir = serverDir, Settings = settings, LogTo = ServerLogRelay.Write, MinimumLogLevel = Microsoft.Extensions.Logging.LogLevel.Information,
        })));
    }

    // the server stops with its storage; the game plays on without it and the next start recovers from what is on disk
    static RunningServer WarnWhenStorageStops(RunningServer server)
    {
        // a notice: the player sees that the money is offline from now on
        _ = server.StorageStopped.ContinueWith(stopped => Log.Notice(
            $"The game server stopped: its storage failed ({stopped.Result}); playing without it until the game starts again."),
            CancellationToken.None, TaskContinuationOptions.OnlyOnRanToCompletion, TaskScheduler.Default);
        return server;
    }

    /// <summary>The settings file as configuration keys ("Economy:MinPacketFen"); none when there is no file or it cannot be read.</summary>
    internal static IReadOnlyDictionary<string, string?> ReadSettings(string path)
    {
        if (!File.Exists(path)) return new Dictionary<string, string?>();
        try
        {
            return new ConfigurationBuilder().AddJsonFile(path, optional: false).Build().AsEnumerable()
                .Where(pair => pair.Value != null)
                .ToDictionary(pair => pair.Key, pair => pair.Value, StringComparer.OrdinalIgnoreCase);
        }
        catch (Exception e) when (e is InvalidDataException or FormatException or IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The server settings {path} could not be read ({e.GetBaseException().Message}); the server starts with its defaults.");
            return new Dictionary<string, string?>();
        }
    }

    /// <summary>
    /// The server's address once it listens, or null (logged) when it could not start within <paramref name="bound"/>
    /// of its start, or the run ended before it was started: the run then plays offline.
    /// </summary>
    public Task<string?> ListeningWithin(TimeSpan bound) => Task.Run(async () =>
    {
        await Task.WhenAny(_asked.Task);
        var waited = bound - _sinceStart.Elapsed;
        if (waited > TimeSpan.Zero) await Task.WhenAny(_starting, Task.Delay(waited));
        if (_starting.IsCompletedSuccessfully)
        {
            if (_starting.Result.ConsoleUrl is { } console) Log.Notice("The operator console: " + console);
            return _starting.Result.BaseUrl;
        }
        var reason = _starting.IsCanceled ? "the game ended before it was started"
            : _starting.Exception?.GetBaseException().Message ?? $"not listening after {bound.TotalSeconds:0} s";
        Log.Notice("The game server could not start (" + reason + "); playing without it.");
        return (string?)null;
    });

    public void Dispose()
    {
        // one never asked to start never will; one still starting is waited for, so its database is closed before the process ends
        if (_asked.TrySetCanceled()) return;
        try
        {
            _starting.GetAwaiter().GetResult().StopAsync().GetAwaiter().GetResult();
        }
        catch (Exception e) when (e is IOException or InvalidOperationException or System.Data.Common.DbException)
        {
            // it never started: nothing to stop
        }
    }
}
