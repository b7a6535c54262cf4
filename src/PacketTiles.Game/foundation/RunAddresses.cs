namespace PacketTiles.Game.Foundation;

/// <summary>
/// The game server of a run and the addresses derived from it. Offline has none of them: no request goes out.
/// </summary>
public sealed class RunAddresses
{
    public const string ConfigPath = "/config/gameconfig?v={0}&t={1}";
    public const string RedPacketConfigPath = "/mivo/redpacket/{0}.json";
    public const string ErrorReportPath = "/MusicError";
    public const string EventReportPath = "/event";

    public static readonly RunAddresses Offline = new(null, null, null, null);

    RunAddresses(string? serverUrl, string? configUrl, string? errorReportUrl, string? eventReportUrl)
    {
        ServerUrl = serverUrl;
        ConfigUrl = configUrl;
        RedPacketConfigUrl = serverUrl == null ? null : serverUrl + RedPacketConfigPath;
        ErrorReportUrl = errorReportUrl;
        EventReportUrl = eventReportUrl;
    }

    /// <summary>The server's root (http://host:port, no trailing slash); null when the run has no server of its own.</summary>
    public string? ServerUrl { get; }
    /// <summary>The configuration document: <c>{0}</c> the version, <c>{1}</c> the time in milliseconds.</summary>
    public string? ConfigUrl { get; }
    /// <summary>The red-packet document: <c>{0}</c> the version.</summary>
    public string? RedPacketConfigUrl { get; }
    public string? ErrorReportUrl { get; }
    public string? EventReportUrl { get; }

    public bool IsOffline => ConfigUrl == null && ErrorReportUrl == null && EventReportUrl == null;

    /// <summary>Every address on one server (http://host:port).</summary>
    public static RunAddresses OnServer(string serverUrl)
    {
        var root = serverUrl.TrimEnd('/');
        return new RunAddresses(root, root + ConfigPath, root + ErrorReportPath, root + EventReportPath);
    }

    /// <summary>
    /// The addresses a build names for itself, each kept only when it names a real server: an empty address or
    /// one on this machine's loopback (where any other program may listen) is none.
    /// </summary>
    public static RunAddresses FromBuild(string configUrl, string errorReportUrl, string eventReportUrl) =>
        new(null, Real(configUrl), Real(errorReportUrl), Real(eventReportUrl));

    static string? Real(string url) =>
        Uri.TryCreate(url.Replace("{0}", "0").Replace("{1}", "0"), UriKind.Absolute, out var uri) &&
        uri.Scheme is "http" or "https" && !uri.IsLoopback
            ? url
            : null;
}
