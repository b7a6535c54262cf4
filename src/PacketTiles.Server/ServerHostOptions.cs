namespace PacketTiles.Server;

/// <summary>How the desktop game (or a test) hosts the server inside its own process.</summary>
public sealed class ServerHostOptions
{
    /// <summary>The server's data folder (database, documents, key). Default: the platform's per-user data folder.</summary>
    public string? DataDir { get; init; }

    /// <summary>Exact listening addresses (";"-separated), e.g. "http://127.0.0.1:0". When set, <see cref="Port"/> is not used.</summary>
    public string? Urls { get; init; }

    /// <summary>Without <see cref="Urls"/>: listen on 127.0.0.1 at this port, or the next free one (up to 100 further). 0 picks any free port.</summary>
    public int Port { get; init; } = 5317;

    /// <summary>"sqlite" or "postgres".</summary>
    public string Storage { get; init; } = "sqlite";

    /// <summary>PostgreSQL connection string.</summary>
    public string? Connection { get; init; }

    /// <summary>Further settings by configuration key, e.g. ["Economy:CashOutYuan"] = "30". They win over every other source.</summary>
    public IReadOnlyDictionary<string, string?>? Settings { get; init; }

    /// <summary>Least level of the server's own log lines written to the host's logging (console, or <see cref="LogTo"/>).</summary>
    public LogLevel MinimumLogLevel { get; init; } = LogLevel.Warning;

    /// <summary>
    /// Whether the server stops once its storage stopped for good (a failed sync of its log): the game plays on
    /// without it, and its next start recovers from what is on disk. Otherwise it answers every change and read with
    /// 503 until it is stopped.
    /// </summary>
    public bool StopWithStorage { get; init; } = true;

    /// <summary>Where the server's log lines go instead of the console; called on the server's threads.</summary>
    public Action<ServerLogLine>? LogTo { get; init; }

    /// <summary>The server's clock (tests move it).</summary>
    internal TimeProvider? Clock { get; init; }

    /// <summary>Another flush of the SQLite log than the disk's (tests make it fail).</summary>
    internal Storage.WalFlush? WalFlush { get; init; }
}
