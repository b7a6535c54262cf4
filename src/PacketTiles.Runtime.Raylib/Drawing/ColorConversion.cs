/*
 * Turns float colour channels into Raylib's bytes, clamping to 0..1 first, so 1.2 becomes 255.
 */
namespace PacketTiles.Runtime.Raylib;

internal static class ColorConversion
{
    public static Raylib_cs.Color ToRaylib(this Color color) =>
        new(ToByte(color.r), ToByte(color.g), ToByte(color.b), ToByte(color.a));

    private static byte ToByte(float channel) => (byte)MathF.Round(Math.Clamp(channel, 0f, 1f) * 255f);
}
