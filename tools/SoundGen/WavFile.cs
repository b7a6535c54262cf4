/*
 * Writes a fixed 44-byte header followed by the samples, relying on BinaryWriter's little-endian
 * output, which RIFF requires.
 */
using System.Text;

namespace PacketTiles.Tools.SoundGen;

/// <summary>Writes 16-bit PCM mono RIFF/WAVE.</summary>
public static class WavFile
{
    private const short BytesPerSample = 2;

    public static void Write(string path, double[] samples, int sampleRate)
    {
        using var writer = new BinaryWriter(File.Create(path));
        var dataBytes = samples.Length * BytesPerSample;
        writer.Write(Encoding.ASCII.GetBytes("RIFF"));
        // The RIFF size leaves out its own first 8 bytes: 4 for WAVE, 24 for the fmt chunk and 8
        // for the data header make 36.
        writer.Write(36 + dataBytes);
        writer.Write(Encoding.ASCII.GetBytes("WAVEfmt "));
        writer.Write(16);
        writer.Write((short)1);
        writer.Write((short)1);
        writer.Write(sampleRate);
        writer.Write(sampleRate * BytesPerSample);
        writer.Write(BytesPerSample);
        writer.Write((short)(8 * BytesPerSample));
        writer.Write(Encoding.ASCII.GetBytes("data"));
        writer.Write(dataBytes);
        foreach (var sample in samples)
        {
            // Clamping first keeps louder samples from wrapping round in the cast.
            writer.Write((short)Math.Round(Math.Clamp(sample, -1, 1) * short.MaxValue));
        }
    }
}
