/*
 * Renders the looping background music from the note and chord tables below. Melody notes go to a
 * track of their own so that the echo repeats them alone, and are then mixed with the pads and
 * bass. Tables count in beats and MIDI numbers, which Render turns into seconds and hertz. Notes
 * that ring past the end wrap onto the start, so the loop has to keep the full length of the
 * tables.
 */
namespace PacketTiles.Tools.SoundGen;

/// <summary>Eight calm bars in C major pentatonic over a I–vi–IV–V pad; loops seamlessly.</summary>
public static class BackgroundTune
{
    public const int SampleRate = 22050;
    private const double BeatSeconds = 60.0 / 96;
    private const int Bars = 8;
    private const int BeatsPerBar = 4;

    // (beat, beats, midi): a question phrase (bars 1-4) answered by bars 5-8, resolving back into bar 1.
    private static readonly (double Beat, double Length, int Pitch)[] Melody =
    [
        (0, 1, 76), (1, 1, 79), (2, 1.5, 81), (3.5, 0.5, 79),
        (4, 1, 76), (5, 1, 74), (6, 2, 72),
        (8, 1, 69), (9, 1, 72), (10, 1.5, 74), (11.5, 0.5, 76),
        (12, 1, 74), (13, 1, 72), (14, 2, 69),
        (16, 1, 72), (17, 1, 74), (18, 1, 76), (19, 1, 79),
        (20, 1.5, 81), (21.5, 0.5, 79), (22, 2, 76),
        (24, 1, 74), (25, 1, 76), (26, 1, 79), (27, 1, 76),
        (28, 1.5, 74), (29.5, 0.5, 72), (30, 2, 74),
    ];

    // One chord per two bars: C(add9), Am7, Fmaj7, G.
    private static readonly (int[] Pad, int Root, int Fifth)[] Chords =
    [
        ([60, 64, 67, 74], 48, 55),
        ([57, 60, 64, 67], 45, 52),
        ([53, 57, 60, 64], 41, 48),
        ([55, 59, 62, 67], 43, 50),
    ];

    public static Track Render()
    {
        // 32 beats of 0.625 s make 20 s, or 441000 samples.
        var seconds = Bars * BeatsPerBar * BeatSeconds;
        var mix = new Track(SampleRate, seconds, loops: true);
        var melody = new Track(SampleRate, seconds, loops: true);

        foreach (var (beat, length, pitch) in Melody)
        {
            Voice.Play(melody, new Note(beat * BeatSeconds, length * BeatSeconds * 0.9, Note.Midi(pitch), 0.30, Instrument.Bell));
        }

        // The echo copies what the track holds now, so it must follow the last melody note;
        // repeats come 0.469 s apart at levels 0.35, 0.1225 and 0.043.
        melody.AddEcho(0.75 * BeatSeconds, 0.35, 3);
        mix.Mix(melody, 1);

        var chordBeats = 2 * BeatsPerBar;
        for (var c = 0; c < Chords.Length; c++)
        {
            var (pad, root, fifth) = Chords[c];
            var start = c * chordBeats * BeatSeconds;
            foreach (var pitch in pad)
            {
                // Two slightly detuned partials per chord tone give a slow, warm beating.
                foreach (var detune in (double[])[0.998, 1.002])
                {
                    // Track.Tune rounds to steps of 0.05 Hz in this 20 s loop, fine enough to keep
                    // the pair apart: around 440 Hz they become 439.1 and 440.9. The pad's 1.3 s
                    // release overlaps the next chord.
                    Voice.Play(mix, new Note(start, chordBeats * BeatSeconds, Note.Midi(pitch) * detune, 0.045, Instrument.Pad));
                }
            }

            for (var bar = 0; bar < 2; bar++)
            {
                var barStart = start + bar * BeatsPerBar * BeatSeconds;
                Voice.Play(mix, new Note(barStart, 1.8 * BeatSeconds, Note.Midi(root), 0.22, Instrument.Bass));
                Voice.Play(mix, new Note(barStart + 2 * BeatSeconds, 1.8 * BeatSeconds, Note.Midi(fifth), 0.16, Instrument.Bass));
            }
        }

        return mix;
    }
}
