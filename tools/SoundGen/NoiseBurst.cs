namespace PacketTiles.Tools.SoundGen;

/// <summary>Seeded white noise through a resonant low-pass whose corner sweeps exponentially: an airy swoosh.</summary>
public sealed record NoiseBurst(double Start, double Gate, Envelope Envelope, double Gain, double FromHz, double ToHz, uint Seed)
{
    // Damping below 1 gives a resonant peak that makes the sweep audible as a "whoosh".
    private const double Damping = 0.5;

    public void Play(Track track)
    {
        double rate = track.SampleRate;
        var start = (int)Math.Round(Start * rate);
        var length = (int)Math.Ceiling((Gate + Envelope.Release) * rate);
        var state = Seed;
        double low = 0, band = 0;
        for (var i = 0; i < length; i++)
        {
            var t = i / rate;
            var corner = FromHz * Math.Pow(ToHz / FromHz, Math.Min(t / Gate, 1));

            // Chamberlin state-variable filter; stable while corner stays well below rate / 6.
            var f = 2 * Math.Sin(Math.PI * corner / rate);
            var high = NextWhite(ref state) - low - Damping * band;
            band += f * high;
            low += f * band;
            track.Add(start + i, Gain * Envelope.At(t, Gate) * low);
        }
    }

    // xorshift32: fixed and platform-independent, so the output is byte-identical on every run.
    private static double NextWhite(ref uint state)
    {
        state ^= state << 13;
        state ^= state >> 17;
        state ^= state << 5;
        return state / (double)uint.MaxValue * 2 - 1;
    }
}
