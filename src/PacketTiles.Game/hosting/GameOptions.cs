namespace PacketTiles.Game.Hosting;

/// <summary>How one run of the game is set up.</summary>
public sealed record GameOptions
{
    /// <summary>The data folder; null for the platform's per-user folder.</summary>
    public string? DataDir { get; init; }

    /// <summary>Seeds tile spawns and every other draw of the game, so runs repeat.</summary>
    public int? Seed { get; init; }

    /// <summary>The random source itself (a test's chosen draws); wins over <see cref="Seed"/>.</summary>
    public Random? Random { get; init; }

    /// <summary>"cn" or "en" instead of the system language; null follows the system.</summary>
    public string? Language { get; init; }

    /// <summary>The game server's address (http://host:port) instead of the build configuration's; null keeps that one.</summary>
    public string? ServerUrl { get; init; }

    /// <summary>No server at all: no request goes out and no report is sent.</summary>
    public bool Offline { get; init; }

    /// <summary>The wall clock the game reads; null for the real one in a window and the virtual clock's when headless.</summary>
    public TimeProvider? Clock { get; init; }

    /// <summary>Writes no log file (tests); the console and the message stream still get every line.</summary>
    public bool Quiet { get; init; }
}
