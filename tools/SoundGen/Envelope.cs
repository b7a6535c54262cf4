namespace PacketTiles.Tools.SoundGen;

/// <summary>ADSR amplitude envelope; every curve is smooth and release ends at exactly zero so clips never click.</summary>
public readonly record struct Envelope(double Attack, double Decay, double Sustain, double Release)
{
    public double At(double t, double gate)
    {
        if (t < 0)
        {
            return 0;
        }

        if (t < gate)
        {
            return Held(t);
        }

        var released = (t - gate) / Release;
        return released >= 1 ? 0 : Held(gate) * Smooth(1 - released);
    }

    // Attack uses a raised cosine; decay is exponential with Decay as its time constant.
    private double Held(double t) =>
        t < Attack
            ? Smooth(t / Attack)
            : Sustain + (1 - Sustain) * Math.Exp(-(t - Attack) / Decay);

    private static double Smooth(double x) => 0.5 - 0.5 * Math.Cos(Math.PI * x);
}
