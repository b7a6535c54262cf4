using System.Buffers.Binary;

namespace PacketTiles.Runtime;

/// <summary>Reads a PNG's pixel size from its header.</summary>
public static class PngSize
{
    public static int Width(byte[] png) => png.Length >= 24 ? BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(16)) : 0;
    public static int Height(byte[] png) => png.Length >= 24 ? BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(20)) : 0;
}
