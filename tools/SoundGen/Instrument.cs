namespace PacketTiles.Tools.SoundGen;

/// <summary>A timbre: partial amplitudes (fundamental first) and an envelope.</summary>
public sealed record Instrument(double[] Harmonics, Envelope Envelope)
{
    /// <summary>Soft struck bell for melodies: quick attack, mellow decay.</summary>
    public static Instrument Bell { get; } = new([1, 0.22, 0.07, 0.02], new Envelope(0.008, 0.35, 0.28, 0.45));

    /// <summary>Nearly pure sine with a slow swell, for sustained chords.</summary>
    public static Instrument Pad { get; } = new([1, 0.1, 0.03], new Envelope(0.9, 2.5, 0.75, 1.3));

    public static Instrument Bass { get; } = new([1, 0.28, 0.06], new Envelope(0.03, 0.5, 0.55, 0.3));

    /// <summary>Very short rounded blip for interface feedback.</summary>
    public static Instrument Pop { get; } = new([1, 0.15], new Envelope(0.002, 0.018, 0, 0.02));
}
