namespace PacketTiles.Tools.SoundGen;

/// <summary>A soft rounded pop: a short sine dropping in pitch.</summary>
public static class ButtonClick
{
    public const int SampleRate = 44100;

    public static Track Render()
    {
        var track = new Track(SampleRate, 0.06, loops: false);
        Voice.Play(track, new Note(0, 0.035, 880, 0.5, Instrument.Pop) { EndHz = 520 });
        return track;
    }
}
