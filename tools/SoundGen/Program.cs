/*
 * Renders the game's sound clips and writes them as WAV files into the output folder, taken from
 * the first argument or the default. A clip goes from its Render method through Mastering, which
 * edits the samples in place, to WavFile.
 */
using PacketTiles.Tools.SoundGen;

const string defaultOutput = "src/PacketTiles.Game/Resources/sounds";
if (args.Length == 0 && !File.Exists("PacketTiles.slnx"))
{
    Console.Error.WriteLine($"Run from the repository root, or pass the output folder (default {defaultOutput}).");
    return 1;
}

var output = args.Length > 0 ? args[0] : defaultOutput;
Directory.CreateDirectory(output);
(string File, Func<Track> Render, double PeakDbfs)[] clips =
[
    ("bg3.wav", BackgroundTune.Render, -6),
    ("GameOver.wav", GameOverPhrase.Render, -3),
    ("button.wav", ButtonClick.Render, -4),
    ("Move-Success.wav", MoveSwoosh.Render, -4),
];

foreach (var (file, render, peakDbfs) in clips)
{
    var track = render();
    if (!track.Loops)
    {
        // A loop's seam is already continuous; fading it would put a dip in every pass.
        Mastering.FadeEdges(track.Samples, track.SampleRate, 0.004);
    }

    // Normalizing comes after the fade so that the peak is measured on the final shape and lands
    // on the requested level.
    Mastering.Normalize(track.Samples, peakDbfs);
    var path = Path.Combine(output, file);
    WavFile.Write(path, track.Samples, track.SampleRate);
    Console.WriteLine($"{path}: {track.Samples.Length / (double)track.SampleRate:0.000} s");
}

return 0;
