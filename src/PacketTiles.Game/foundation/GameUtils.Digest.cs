using System.Security.Cryptography;
using System.Text;

namespace PacketTiles.Game.Foundation;

public static partial class GameUtils
{
    /// <summary>The MD5 digest of the UTF-8 bytes as 32 lower-case hex digits; null for no text.</summary>
    public static string? MD5Encrypt(string? input) => MD5Encrypt(input, Encoding.UTF8);

    /// <summary>The MD5 digest of the bytes in that encoding as 32 lower-case hex digits; null for no text.</summary>
    public static string? MD5Encrypt(string? input, Encoding encode) =>
        string.IsNullOrEmpty(input) ? null : Convert.ToHexStringLower(MD5.HashData(encode.GetBytes(input)));

    /// <summary>The UTF-8 digest; with <paramref name="length"/> 16 only its middle digits 9 to 24, otherwise all 32.</summary>
    public static string? MD5Encrypt(string? input, int length)
    {
        var digest = MD5Encrypt(input);
        return length == 16 ? digest?.Substring(8, 16) : digest;
    }
}
