namespace PacketTiles.Tools.SoundGen;

/// <summary>Final level and edge treatment before a clip is written.</summary>
public static class Mastering
{
    public static void Normalize(double[] samples, double peakDbfs)
    {
        var peak = samples.Max(Math.Abs);
        var scale = Math.Pow(10, peakDbfs / 20) / peak;
        for (var i = 0; i < samples.Length; i++)
        {
            samples[i] *= scale;
        }
    }

    /// <summary>Short cosine fades so a one-shot starts and ends on silence whatever its voices do.</summary>
    public static void FadeEdges(double[] samples, int sampleRate, double seconds)
    {
        var length = Math.Min((int)(seconds * sampleRate), samples.Length / 2);
        for (var i = 0; i < length; i++)
        {
            var gain = 0.5 - 0.5 * Math.Cos(Math.PI * i / length);
            samples[i] *= gain;
            samples[^(i + 1)] *= gain;
        }
    }
}
