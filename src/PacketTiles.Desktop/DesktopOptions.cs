/*
 * Carries the command line's values to DesktopRunner.Run; a null Script, Screenshot, ExitAfter or
 * Server means the option was not given, and the default size matches --window's 540x960.
 */
namespace PacketTiles.Desktop;

/// <summary>The command line of the desktop game.</summary>
public sealed record DesktopOptions
{
    public string? DataDir { get; init; }
    public int Width { get; init; } = 540;
    public int Height { get; init; } = 960;
    public bool Headless { get; init; }
    public string? Script { get; init; }
    public string? Screenshot { get; init; }
    public float? ExitAfter { get; init; }
    public int? Seed { get; init; }
    public bool Offline { get; init; }
    public string? Language { get; init; }
    public string? Server { get; init; }
    public bool Verbose { get; init; }
}
