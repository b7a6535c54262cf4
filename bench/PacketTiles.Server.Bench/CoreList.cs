using System.Globalization;

namespace PacketTiles.Server.Bench;

/// <summary>A list of cores as taskset and /proc write it: "0-3,6,8-9".</summary>
internal static class CoreList
{
    public static int[] Parse(string list) =>
        list.Split(',').SelectMany(part => part.Split('-') is [var first, var last]
            ? Enumerable.Range(Number(first), Number(last) - Number(first) + 1)
            : [Number(part)]).ToArray();

    private static int Number(string text) => int.Parse(text, CultureInfo.InvariantCulture);
}
