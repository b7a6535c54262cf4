namespace PacketTiles.Game.Foundation;

/// <summary>The run's random source: seeded by the app (a --seed gives repeatable games), never Random.Shared.</summary>
public static class GameRandom
{
    public static Random Current => GameRun.Current.Random;

    /// <summary>A uniform integer in [min, max).</summary>
    public static int Range(int min, int max) => Current.Next(min, max);

    /// <summary>A uniform float in [min, max].</summary>
    public static float Range(float min, float max) => min + (float)Current.NextDouble() * (max - min);
}
