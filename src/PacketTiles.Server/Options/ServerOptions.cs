using System.Net;

namespace PacketTiles.Server.Options;

/// <summary>Where the server keeps its data and which database it uses ("Server" section).</summary>
public sealed class ServerOptions
{
    public const string Section = "Server";

    /// <summary>Folder of the SQLite file, the served documents and the generated key.</summary>
    public string? DataDir { get; set; }

    /// <summary>"sqlite" (default) or "postgres".</summary>
    public string Storage { get; set; } = "sqlite";

    /// <summary>PostgreSQL connection string (required with Storage = postgres).</summary>
    public string? Connection { get; set; }

    /// <summary>Public base address written for <c>${base}</c>; empty: taken from each request's scheme and host.</summary>
    public string? PublicBaseUrl { get; set; }

    /// <summary>
    /// The proxies whose X-Forwarded-For and X-Forwarded-Proto are believed, ";"-separated addresses or networks
    /// ("10.0.0.5;10.1.0.0/16"); empty: none, and every request is taken as it arrives.
    /// </summary>
    public string? KnownProxies { get; set; }

    /// <summary>Largest number of queued changes committed together (1 = one transaction per request).</summary>
    public int MaxBatch { get; set; } = 64;

    /// <summary>SQLite only: how many committed player rows are kept in memory for the reads that change nothing (0: none).</summary>
    public int PlayerViewSize { get; set; } = 50_000;

    /// <summary>PostgreSQL only: parallel writer loops (each with its own connection).</summary>
    public int PostgresWriters { get; set; } = 8;

    /// <summary>
    /// The economy's clock: "system" (default), or "simulated", a clock kept in the database that only the admin
    /// API moves (forward), for simulated populations; only on a fresh database and with an admin token.
    /// </summary>
    public string Clock { get; set; } = SystemClock;

    internal const string SystemClock = "system";

    internal const string SimulatedClock = "simulated";

    internal bool SimulatesClock => string.Equals(Clock, SimulatedClock, StringComparison.OrdinalIgnoreCase);

    internal bool PublicBaseIsHttps =>
        Uri.TryCreate(PublicBaseUrl, UriKind.Absolute, out var uri) && uri.Scheme == Uri.UriSchemeHttps;

    internal IEnumerable<string> KnownProxyEntries =>
        (KnownProxies ?? "").Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

    /// <summary>One entry of <see cref="KnownProxies"/> as a network; a lone address is a network of one.</summary>
    internal static bool TryParseProxy(string entry, out IPNetwork network)
    {
        if (IPAddress.TryParse(entry, out var address))
        {
            network = new IPNetwork(address, address.AddressFamily == System.Net.Sockets.AddressFamily.InterNetwork ? 32 : 128);
            return true;
        }
        return IPNetwork.TryParse(entry, out network);
    }

    internal string ResolveDataDir() =>
        Path.GetFullPath(string.IsNullOrWhiteSpace(DataDir) ? DefaultDataDir() : DataDir);

    internal static string DefaultDataDir() =>
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create),
            "PacketTiles", "server");

    internal bool UsesPostgres => string.Equals(Storage, "postgres", StringComparison.OrdinalIgnoreCase)
        || string.Equals(Storage, "postgresql", StringComparison.OrdinalIgnoreCase);
}
