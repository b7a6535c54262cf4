using System.Collections.Concurrent;

namespace PacketTiles.Game.Foundation;

/// <summary>
/// Everything one run of the game is set up with and everything it holds for its whole length: the data folder,
/// the seeded random source, the wall clock, the language, the server addresses and the run-long state of the
/// services. The static shortcuts of the game read the current run of the calling flow of work (the thread that
/// made or entered it, and the tasks and pool work started from there), so two runs side by side never meet; a new
/// run starts clean.
/// </summary>
public sealed class GameRun : IDisposable
{
    static readonly AsyncLocal<GameRun?> CurrentRun = new();

    readonly ConcurrentDictionary<Type, object> _state = new();
    readonly GameRun? _previous;
    int _disposed;

    /// <summary>Makes the run and installs it as the current one until it is disposed; then the one before it is current again.</summary>
    public GameRun(RunSettings settings)
    {
        DataDir = settings.DataDir;
        Random = settings.Random ?? (settings.Seed is { } seed ? new Random(seed) : new Random());
        Clock = settings.Clock ?? TimeProvider.System;
        Language = settings.Language is null or "cn" or "en"
            ? settings.Language
            : throw new ArgumentException($"unknown language \"{settings.Language}\", expected cn or en", nameof(settings));
        Server = settings.Server;
        _previous = CurrentRun.Value;
        CurrentRun.Value = this;
    }

    /// <summary>The run of this flow of work.</summary>
    /// <exception cref="InvalidOperationException">No run is active here.</exception>
    public static GameRun Current => CurrentRun.Value ?? throw new InvalidOperationException("no game run is active");

    public static bool IsActive => CurrentRun.Value != null;

    /// <summary>Whether this is the run of the calling flow: the log stream is the process's, and a listener hears only its own run.</summary>
    public bool IsCurrent => CurrentRun.Value == this;

    /// <summary>Makes this run the current one of the calling flow (a run made on a worker, played on the window's thread).</summary>
    public void Enter() => CurrentRun.Value = this;

    public string DataDir { get; }
    public Random Random { get; }
    /// <summary>The wall clock the game reads: the real one in a window, the virtual clock's in a headless run.</summary>
    public TimeProvider Clock { get; }
    /// <summary>"cn" or "en" chosen for the run; null follows the system.</summary>
    public string? Language { get; }
    /// <summary>Set from the settings; the hosting points it at the embedded server once that listens, before the first screen.</summary>
    public RunAddresses Server { get; internal set; }
    /// <summary>The run was meant to play on a server of its own (the embedded one) that did not start; it plays offline.</summary>
    public bool ServerMissing { get; internal set; }
    /// <summary>The game's HTTP requests still waiting for their reply.</summary>
    public RequestsInFlight Requests { get; } = new();

    /// <summary>The run's one copy of <typeparamref name="T"/>, made on first use; any thread may ask.</summary>
    public T State<T>() where T : class, new() => (T)_state.GetOrAdd(typeof(T), static _ => new T());

    /// <summary>Ends the run: what it holds that needs closing (a reporter listening to the log) is closed.</summary>
    public void Dispose()
    {
        if (Interlocked.Exchange(ref _disposed, 1) == 1) return;
        if (CurrentRun.Value == this) CurrentRun.Value = _previous;
        foreach (var held in _state.Values)
            (held as IDisposable)?.Dispose();
    }
}

/// <summary>How a run is set up; the hosting builds it from the command line, tests build their own.</summary>
public sealed record RunSettings
{
    public required string DataDir { get; init; }
    public int? Seed { get; init; }
    /// <summary>The random source itself (a test's chosen draws); wins over <see cref="Seed"/>.</summary>
    public Random? Random { get; init; }
    public TimeProvider? Clock { get; init; }
    public string? Language { get; init; }
    public RunAddresses Server { get; init; } = RunAddresses.Offline;
}
