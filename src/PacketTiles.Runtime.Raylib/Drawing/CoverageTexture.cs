using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace PacketTiles.Runtime.Raylib;

/// <summary>
/// A texture of coverage only, one byte a pixel, sampled as white with that coverage as alpha: what Raylib's
/// glyph sheets hold in two bytes a pixel (white and the coverage), in half the memory, drawn the same.
/// </summary>
internal static unsafe class CoverageTexture
{
    private const int TextureSwizzleRgba = 0x8E46, One = 1, Red = 0x1903, Texture2D = 0x0DE1;

    /// <summary>Where the window draws through GLX, whose driver gives the swizzle's function; elsewhere sheets keep both bytes.</summary>
    public static bool Supported => OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD();

    /// <summary>
    /// The alpha channel of a white-and-alpha image's first <paramref name="rows"/> rows as a one-channel image; the
    /// image itself is freed. Needs no window.
    /// </summary>
    public static Raylib_cs.Image FromAlpha(Raylib_cs.Image whiteAndAlpha, int rows)
    {
        if (whiteAndAlpha.Format != PixelFormat.UncompressedGrayAlpha || whiteAndAlpha.Mipmaps != 1)
            throw new ArgumentException("a white-and-alpha image without mipmaps is expected", nameof(whiteAndAlpha));
        rows = Math.Clamp(rows, 1, whiteAndAlpha.Height);
        var width = whiteAndAlpha.Width;
        var coverage = (byte*)Rl.MemAlloc((uint)(width * rows));
        var pixels = (byte*)whiteAndAlpha.Data;
        for (var i = 0; i < width * rows; i++) coverage[i] = pixels[2 * i + 1];
        Rl.UnloadImage(whiteAndAlpha);
        return new Raylib_cs.Image { Data = coverage, Width = width, Height = rows, Mipmaps = 1, Format = PixelFormat.UncompressedGrayscale };
    }

    /// <summary>Has a one-channel texture sampled as (1, 1, 1, coverage), on the window's thread; Raylib samples it as grey.</summary>
    public static void SampleAsWhite(Texture2D texture)
    {
        if (!GlxLibrary.TryLoad(out var glx) || GlxLibrary.ProcAddress(glx, "glTexParameteriv") is not (not 0 and var setParameters))
            throw new InvalidOperationException("the window's GL has no glTexParameteriv");
        var swizzle = stackalloc int[] { One, One, One, Red };
        Rlgl.EnableTexture(texture.Id);
        ((delegate* unmanaged<int, int, int*, void>)setParameters)(Texture2D, TextureSwizzleRgba, swizzle);
        Rlgl.DisableTexture();
    }
}
