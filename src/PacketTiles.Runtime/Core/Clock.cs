namespace PacketTiles.Runtime;

/// <summary>
/// The world's clocks, advanced once per frame. They count in double underneath: a float sum of frame steps
/// loses the step after about three days (a 1/60 s frame adds 0.031 s at 2^18 s and nothing at 2^19 s). The
/// float readings are for showing and for code that wants them; every elapsed time is taken from the doubles.
/// </summary>
public sealed class Clock
{
    public double timeAsDouble { get; private set; }
    public double unscaledTimeAsDouble { get; private set; }
    public double realtimeSinceStartupAsDouble { get; private set; }

    public float time => (float)timeAsDouble;
    public float deltaTime { get; private set; }
    public float unscaledTime => (float)unscaledTimeAsDouble;
    public float unscaledDeltaTime { get; private set; }
    public float realtimeSinceStartup => (float)realtimeSinceStartupAsDouble;
    public int frameCount { get; private set; }
    public float timeScale { get; set; } = 1f;

    internal void Advance(float unscaledDelta, double realtime)
    {
        frameCount++;
        unscaledDeltaTime = unscaledDelta;
        unscaledTimeAsDouble += unscaledDelta;
        deltaTime = unscaledDelta * timeScale;
        timeAsDouble += deltaTime;
        realtimeSinceStartupAsDouble = realtime;
    }
}

/// <summary>The running world's clocks, read as the game code expects them.</summary>
public static class Time
{
    static Clock Clock => World.Current.Clock;

    public static float time => Clock.time;
    public static float deltaTime => Clock.deltaTime;
    public static float unscaledTime => Clock.unscaledTime;
    public static float unscaledDeltaTime => Clock.unscaledDeltaTime;
    public static float realtimeSinceStartup => Clock.realtimeSinceStartup;
    public static double timeAsDouble => Clock.timeAsDouble;
    public static double unscaledTimeAsDouble => Clock.unscaledTimeAsDouble;
    public static double realtimeSinceStartupAsDouble => Clock.realtimeSinceStartupAsDouble;
    public static int frameCount => Clock.frameCount;

    public static float timeScale
    {
        get => Clock.timeScale;
        set => Clock.timeScale = value;
    }
}
