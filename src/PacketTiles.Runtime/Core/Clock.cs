namespace PacketTiles.Runtime;

/// <summary>The world's clocks, advanced once per frame.</summary>
public sealed class Clock
{
    public float time { get; private set; }
    public float deltaTime { get; private set; }
    public float unscaledTime { get; private set; }
    public float unscaledDeltaTime { get; private set; }
    public float realtimeSinceStartup { get; private set; }
    public int frameCount { get; private set; }
    public float timeScale { get; set; } = 1f;

    internal void Advance(float unscaledDelta, double realtime)
    {
        frameCount++;
        unscaledDeltaTime = unscaledDelta;
        unscaledTime += unscaledDelta;
        deltaTime = unscaledDelta * timeScale;
        time += deltaTime;
        realtimeSinceStartup = (float)realtime;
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
    public static int frameCount => Clock.frameCount;

    public static float timeScale
    {
        get => Clock.timeScale;
        set => Clock.timeScale = value;
    }
}
