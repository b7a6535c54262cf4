using System.Diagnostics;
using PacketTiles.Runtime;
using PacketTiles.Server;

namespace PacketTiles.Desktop;

/// <summary>
/// The game server hosted in this process when no server is given: 127.0.0.1:5317 or the next free port,
/// SQLite in the game's data folder. It starts while the window already draws.
/// </summary>
public sealed class EmbeddedServer : IDisposable
{
    public const string FolderName = "server";

    readonly Task<RunningServer> _starting;

    EmbeddedServer(Task<RunningServer> starting) => _starting = starting;

    public static EmbeddedServer Start(string gameDataDir) =>
        new(Task.Run(() => ServerHost.StartAsync(new ServerHostOptions { DataDir = Path.Combine(gameDataDir, FolderName) })));

    /// <summary>
    /// Runs frames through <paramref name="step"/> until the server listens or <paramref name="bound"/> has passed;
    /// the server's address, or null (logged) when it could not start in time.
    /// </summary>
    public string? WaitUntilListening(Action step, TimeSpan bound)
    {
        var clock = Stopwatch.StartNew();
        while (!_starting.IsCompleted && clock.Elapsed < bound) step();
        if (_starting.IsCompletedSuccessfully) return _starting.Result.BaseUrl;
        var reason = _starting.Exception?.GetBaseException().Message ?? $"not listening after {bound.TotalSeconds:0} s";
        Log.Warning("The game server could not start (" + reason + "); playing without it.");
        return null;
    }

    public void Dispose()
    {
        // a server still starting is waited for, so its database is closed before the process ends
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
