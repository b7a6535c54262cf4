using System.Globalization;

namespace PacketTiles.Game.Foundation;

public static partial class GameUtils
{
    /// <summary>
    /// 1 when the first dotted version is higher, -1 when lower, 0 when equal; a missing part counts as 0,
    /// so 1.2 equals 1.2.0 and 1.10 is above 1.9.
    /// </summary>
    /// <exception cref="FormatException">A part is not a decimal integer.</exception>
    public static int compareVersion(string versionOne, string versionTwo)
    {
        var one = versionOne.Split('.');
        var two = versionTwo.Split('.');
        for (var i = 0; i < one.Length || i < two.Length; i++)
        {
            var a = VersionPart(one, i);
            var b = VersionPart(two, i);
            if (a != b)
                return a > b ? 1 : -1;
        }
        return 0;
    }

    static long VersionPart(string[] parts, int i) =>
        i < parts.Length ? long.Parse(parts[i], NumberStyles.Integer, CultureInfo.InvariantCulture) : 0;
}
