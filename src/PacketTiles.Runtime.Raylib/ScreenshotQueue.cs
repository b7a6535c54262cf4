using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace PacketTiles.Runtime.Raylib;

/// <summary>
/// Screenshots wait for the end of a frame, before the buffers swap. Raylib's TakeScreenshot keeps only the
/// file name, so the screen is read and exported here, into a folder made for it.
/// </summary>
internal sealed class ScreenshotQueue
{
    private readonly List<string> _paths = new();

    public void Enqueue(string path) => _paths.Add(path);

    public bool Pending => _paths.Count > 0;

    public void WriteFromScreen()
    {
        if (_paths.Count == 0) return;
        // what is still batched is not on the screen yet
        Rlgl.DrawRenderBatchActive();
        var image = Rl.LoadImageFromScreen();
        foreach (var path in _paths)
        {
            var full = Path.GetFullPath(path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            if (!Rl.ExportImage(image, full)) Log.Warning($"screenshot could not be written: {full}");
        }
        Rl.UnloadImage(image);
        _paths.Clear();
    }
}
