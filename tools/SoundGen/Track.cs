namespace PacketTiles.Tools.SoundGen;

/// <summary>A mono mix buffer; a looping track wraps writes past its end onto its start.</summary>
public sealed class Track(int sampleRate, double seconds, bool loops)
{
    public int SampleRate { get; } = sampleRate;

    public bool Loops { get; } = loops;

    public double[] Samples { get; } = new double[(int)Math.Round(seconds * sampleRate)];

    public void Add(int index, double value)
    {
        if (Loops)
        {
            Samples[index % Samples.Length] += value;
        }
        else if (index < Samples.Length)
        {
            Samples[index] += value;
        }
    }

    /// <summary>In a loop every pitch is rounded to whole cycles per loop, so each oscillator is phase-continuous across the seam.</summary>
    public double Tune(double hz)
    {
        if (!Loops)
        {
            return hz;
        }

        var loopSeconds = (double)Samples.Length / SampleRate;
        return Math.Round(hz * loopSeconds) / loopSeconds;
    }

    public void Mix(Track other, double gain)
    {
        for (var i = 0; i < other.Samples.Length; i++)
        {
            Add(i, other.Samples[i] * gain);
        }
    }

    /// <summary>Feeds decaying repeats of the current content forward; in a loop they wrap, keeping the seam intact.</summary>
    public void AddEcho(double delaySeconds, double gain, int repeats)
    {
        var dry = (double[])Samples.Clone();
        var delay = (int)Math.Round(delaySeconds * SampleRate);
        for (var repeat = 1; repeat <= repeats; repeat++)
        {
            var level = Math.Pow(gain, repeat);
            for (var i = 0; i < dry.Length; i++)
            {
                Add(i + repeat * delay, dry[i] * level);
            }
        }
    }
}
