using System.Globalization;

namespace PacketTiles.Load.Players;

/// <summary>A log-normal distribution given by its median and the sigma of its logarithm.</summary>
internal readonly record struct LogNormal(double Median, double Sigma)
{
    /// <summary>"lognormal:MEDIAN,SIGMA".</summary>
    public static LogNormal Parse(string text)
    {
        var numbers = text.StartsWith("lognormal:", StringComparison.Ordinal) ? Numbers(text["lognormal:".Length..]) : [];
        return numbers is [var median, var sigma] && median > 0 && sigma >= 0
            ? new LogNormal(median, sigma)
            : throw new ArgumentException($"'{text}' is not lognormal:MEDIAN,SIGMA with a median above 0");
    }

    public double Draw(Random random) => Median * Math.Exp(Sigma * Normal(random));

    // Box–Muller: two uniform draws, one normal one
    private static double Normal(Random random) =>
        Math.Sqrt(-2 * Math.Log(1 - random.NextDouble())) * Math.Cos(2 * Math.PI * random.NextDouble());

    internal static double[] Numbers(string text) =>
        text.Split(',').Select(n => double.Parse(n, CultureInfo.InvariantCulture)).ToArray();
}

/// <summary>The chance that a player plays on day d after installing: max(floor, first · decay^(d-1)); day 0 always.</summary>
internal readonly record struct ReturnChance(double First, double Decay, double Floor)
{
    /// <summary>"P0,DECAY,FLOOR".</summary>
    public static ReturnChance Parse(string text) => LogNormal.Numbers(text) is [var first, var decay, var floor]
        && first is >= 0 and <= 1 && decay is >= 0 and <= 1 && floor is >= 0 and <= 1
            ? new ReturnChance(first, decay, floor)
            : throw new ArgumentException($"'{text}' is not P0,DECAY,FLOOR, each within 0..1");

    public double On(int day) => day == 0 ? 1 : Math.Max(Floor, First * Math.Pow(Decay, day - 1));
}
