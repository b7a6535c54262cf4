using PacketTiles.Runtime;

namespace PacketTiles.Client.Bench;

/// <summary>What every part of the client bench shares: the window, the frames per measure, the rounds and the fonts.</summary>
sealed record BenchSetup
{
    public int Width { get; init; } = 540;
    public int Height { get; init; } = 960;
    public int Seed { get; init; } = 7;
    public int TargetFps { get; init; } = 60;

    /// <summary>Frames in each measure of a round: three seconds at the frame cap.</summary>
    public int Frames { get; init; } = 180;

    public int Rounds { get; init; } = 5;
    public int StartRounds { get; init; } = 7;
    public string LatinFont { get; } = Path.Combine(Resources.Root, "fonts", "NotoSans-Regular.ttf");
    public string ChineseFont { get; } = Path.Combine(Resources.Root, "fonts", "DroidSansFallbackFull.ttf");

    /// <summary>The renderer's thread cap, the same for the game and the bare loop (they run in this one process).</summary>
    public string RendererThreads { get; } = Environment.GetEnvironmentVariable("LP_NUM_THREADS") ?? "unset";
}
