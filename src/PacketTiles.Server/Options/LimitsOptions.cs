namespace PacketTiles.Server.Options;

/// <summary>Request size limits and the per-device rate limit ("Limits" section).</summary>
public sealed class LimitsOptions
{
    public const string Section = "Limits";

    /// <summary>Largest reward request body.</summary>
    public int MaxRewardBodyBytes { get; set; } = 64 * 1024;

    /// <summary>Largest report body (error and event endpoints).</summary>
    public int MaxReportBodyBytes { get; set; } = 1024 * 1024;

    /// <summary>Requests one device (or, without a device header, one address) may make per second, sustained.</summary>
    public int PermitsPerSecond { get; set; } = 20;

    /// <summary>Requests one device may make in a burst. Normal play sends a few per minute.</summary>
    public int Burst { get; set; } = 200;
}
