/*
 * Adds a note's samples to a track, shaping a sum of harmonics with the instrument's envelope;
 * Track.Add decides whether samples past the end wrap or drop.
 */
namespace PacketTiles.Tools.SoundGen;

/// <summary>Renders notes as additive sine partials.</summary>
public static class Voice
{
    public static void Play(Track track, Note note)
    {
        double rate = track.SampleRate;
        var start = (int)Math.Round(note.Start * rate);
        var envelope = note.Instrument.Envelope;
        var length = (int)Math.Ceiling((note.Gate + envelope.Release) * rate);
        var fromHz = track.Tune(note.Hz);
        var toHz = track.Tune(note.EndHz);

        // Phase measured from the track's start, so a looped note sounds the same on every pass.
        var phase = 2 * Math.PI * fromHz * start / rate;
        for (var i = 0; i < length; i++)
        {
            var t = i / rate;
            var level = note.Gain * envelope.At(t, note.Gate);
            track.Add(start + i, level * Partials(phase, note.Instrument.Harmonics));
            var glide = Math.Min(t / note.Gate, 1);
            // Phase is accumulated from the current frequency so that a glide bends without jumps.
            // Halfway from 880 to 520 Hz the pitch is their geometric mean, about 676 Hz, and the
            // end pitch holds through the release.
            phase += 2 * Math.PI * fromHz * Math.Pow(toHz / fromHz, glide) / rate;
        }
    }

    private static double Partials(double phase, double[] harmonics)
    {
        var sum = 0.0;
        for (var k = 0; k < harmonics.Length; k++)
        {
            sum += harmonics[k] * Math.Sin((k + 1) * phase);
        }

        return sum;
    }
}
