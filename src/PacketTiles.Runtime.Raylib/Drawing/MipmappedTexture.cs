using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace PacketTiles.Runtime.Raylib;

/// <summary>
/// Uploads an image with its mipmaps, filtered trilinearly, for textures mostly drawn smaller than their pixels.
/// The mipmaps are made on the CPU: glGenerateMipmap under a software renderer first compiles its blit shaders,
/// about 80 ms of the start on Mesa's llvmpipe, while the CPU halves these small images in about a millisecond.
/// </summary>
internal static class MipmappedTexture
{
    /// <summary>The CPU's part, which needs no window: any thread may do it.</summary>
    public static void AddMipmaps(ref Raylib_cs.Image image) => Rl.ImageMipmaps(ref image);

    /// <summary>The window's part, on its thread: the image (mipmaps made) becomes a texture and is freed.</summary>
    public static Texture2D Upload(Raylib_cs.Image image)
    {
        var texture = Rl.LoadTextureFromImage(image);
        Rl.UnloadImage(image);
        Rl.SetTextureFilter(texture, TextureFilter.Trilinear);
        return texture;
    }
}
