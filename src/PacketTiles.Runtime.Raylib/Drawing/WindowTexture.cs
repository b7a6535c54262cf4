using Rl = Raylib_cs.Raylib;

namespace PacketTiles.Runtime.Raylib;

/// <summary>
/// A texture decoded (with its mipmaps) on whatever thread loads it and uploaded on the window's thread at the
/// start of the next drawn frame, so sprites can be loaded while the window is still opening.
/// </summary>
internal sealed class WindowTexture(Raylib_cs.Image image)
{
    private Raylib_cs.Image? _pending = image;

    public Raylib_cs.Texture2D Texture { get; private set; }
    public bool IsUploaded => _pending == null;

    public static WindowTexture Decode(Raylib_cs.Image image)
    {
        MipmappedTexture.AddMipmaps(ref image);
        return new WindowTexture(image);
    }

    /// <summary>On the window's thread, once its window is open.</summary>
    public void Upload()
    {
        if (_pending is not { } image) return;
        Texture = MipmappedTexture.Upload(image);
        _pending = null;
    }

    public void Unload()
    {
        if (_pending is { } image) Rl.UnloadImage(image);
        else Rl.UnloadTexture(Texture);
    }
}
