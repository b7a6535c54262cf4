using PacketTiles.Game.Config;

namespace PacketTiles.Game.Tracking;

/// <summary>
/// The endpoints of the two reports: the build configuration's <c>errorReportURL</c> and <c>eventReportURL</c>
/// (the local server by default), or a server that hosting names for this run. Read when a reporter is made.
/// </summary>
public static class ReportEndpoints
{
    public const string ErrorPath = "/MusicError";
    public const string EventPath = "/event";

    static volatile string? _errorUrl;
    static volatile string? _eventUrl;

    public static string ErrorUrl
    {
        get => _errorUrl ?? AppConfig.Instance.errorReportURL;
        set => _errorUrl = value;
    }

    public static string EventUrl
    {
        get => _eventUrl ?? AppConfig.Instance.eventReportURL;
        set => _eventUrl = value;
    }

    /// <summary>Points both reports at <paramref name="serverUrl"/> (http://host:port) with their paths; null goes back to the build configuration's.</summary>
    public static void UseServer(string? serverUrl)
    {
        var root = serverUrl?.TrimEnd('/');
        _errorUrl = root == null ? null : root + ErrorPath;
        _eventUrl = root == null ? null : root + EventPath;
    }
}
