namespace PacketTiles.Tools.SoundGen;

/// <summary>An airy rising swoosh with a faint blip on top.</summary>
public static class MoveSwoosh
{
    public const int SampleRate = 44100;

    public static Track Render()
    {
        var track = new Track(SampleRate, 0.12, loops: false);
        new NoiseBurst(0, 0.07, new Envelope(0.03, 0.05, 0.5, 0.045), 0.2, 500, 2200, Seed: 0x5EED_7115).Play(track);
        Voice.Play(track, new Note(0.02, 0.05, 620, 0.25, Instrument.Pop) { EndHz = 930 });
        return track;
    }
}
