namespace PacketTiles.Server.Options;

/// <summary>Request size limits, rate limits and the report store's budget ("Limits" section).</summary>
public sealed class LimitsOptions
{
    public const string Section = "Limits";

    /// <summary>Largest reward request body.</summary>
    public int MaxRewardBodyBytes { get; set; } = 64 * 1024;

    /// <summary>Largest report body (error and event endpoints): an error text with its stack trace, framed.</summary>
    public int MaxReportBodyBytes { get; set; } = 64 * 1024;

    /// <summary>Requests one device (or, without a usable device header, one address) may make per second, sustained.</summary>
    public int PermitsPerSecond { get; set; } = 20;

    /// <summary>Requests one device may make in a burst. Normal play sends a few per minute.</summary>
    public int Burst { get; set; } = 200;

    /// <summary>Reports one address may send per minute, sustained; a game sends a few at start and one per error.</summary>
    public int ReportsPerMinutePerAddress { get; set; } = 60;

    /// <summary>Reports one address may send in a burst.</summary>
    public int ReportBurstPerAddress { get; set; } = 30;

    /// <summary>Reports this server instance takes per second from everyone together.</summary>
    public int ReportsPerSecond { get; set; } = 200;

    /// <summary>The most report text kept; past it the oldest reports are deleted.</summary>
    public long ReportStoreBytes { get; set; } = 256L * 1024 * 1024;

    /// <summary>Wrong admin tokens one address may send per minute before its admin requests are answered 429.</summary>
    public int AdminFailuresPerMinute { get; set; } = 10;
}
