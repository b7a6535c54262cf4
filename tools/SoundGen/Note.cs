namespace PacketTiles.Tools.SoundGen;

/// <summary>One tone; pitch glides exponentially from Hz to EndHz over the gate.</summary>
public sealed record Note(double Start, double Gate, double Hz, double Gain, Instrument Instrument)
{
    public double EndHz { get; init; } = Hz;

    public static double Midi(int number) => 440 * Math.Pow(2, (number - 69) / 12.0);
}
