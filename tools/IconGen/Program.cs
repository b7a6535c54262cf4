/*
 * Renders the icons from the three glyph and art classes onto a canvas of their own size and
 * writes them as PNG files named after the icon, overwriting existing ones.
 */
using PacketTiles.Tools.IconGen.Drawing;
using PacketTiles.Tools.IconGen.Icons;
using PacketTiles.Tools.IconGen.Png;

const string defaultOutput = "src/PacketTiles.Game/Resources/images";
// An explicit output folder skips this check, as only the default path depends on the working
// directory.
if (args.Length == 0 && !File.Exists("PacketTiles.slnx"))
{
    Console.Error.WriteLine($"Run from the repository root, or pass the output folder (default {defaultOutput}).");
    return 1;
}

var output = args.Length > 0 ? args[0] : defaultOutput;
Directory.CreateDirectory(output);
foreach (var icon in ControlGlyphs.All().Concat(AudioGlyphs.All()).Concat(RewardArt.All()))
{
    var canvas = new Canvas(icon.Width, icon.Height);
    icon.Draw(canvas);
    var path = Path.Combine(output, icon.Name + ".png");
    PngEncoder.Write(path, canvas.Width, canvas.Height, canvas.ToRgba8());
    Console.WriteLine($"{path}: {icon.Width}x{icon.Height}");
}

return 0;
