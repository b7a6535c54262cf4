/*
 * Renders the one-shot game-over sound: four falling bell notes, with a bass chord under the last,
 * and an echo added once everything is in place.
 */
namespace PacketTiles.Tools.SoundGen;

/// <summary>A gentle falling A-minor-pentatonic line settling on a low chord.</summary>
public static class GameOverPhrase
{
    public const int SampleRate = 44100;
    private const double Step = 0.2;

    public static Track Render()
    {
        var track = new Track(SampleRate, 1.5, loops: false);
        int[] line = [76, 74, 72, 69];
        for (var i = 0; i < line.Length; i++)
        {
            var last = i == line.Length - 1;
            // The last note starts at 0.6 s and, with its 0.45 s gate and 0.45 s release, ends
            // exactly at the clip's 1.5 s; echoes beyond that are dropped.
            Voice.Play(track, new Note(i * Step, last ? 0.45 : Step * 0.9, Note.Midi(line[i]), 0.3, Instrument.Bell));
        }

        var settle = Step * (line.Length - 1);
        foreach (var pitch in (int[])[45, 57, 64])
        {
            Voice.Play(track, new Note(settle, 0.45, Note.Midi(pitch), 0.12, Instrument.Bass));
        }

        track.AddEcho(0.15, 0.25, 2);
        return track;
    }
}
