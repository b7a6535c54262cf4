using System.Globalization;

namespace PacketTiles.Game.Board;

/// <summary>
/// The saved board text: "index,number" per tile in board order, joined by "|" (0,2|5,4|15,128).
/// </summary>
public static class SavedBoard
{
    public static string Format(IEnumerable<tileBlockItem> tiles) =>
        string.Join("|", tiles.Select(t => t.index.ToString(CultureInfo.InvariantCulture) + "," +
                                           t.number.ToString(CultureInfo.InvariantCulture)));

    /// <summary>
    /// Reads a saved board for a board of <paramref name="cellCount"/> cells. False for text that does not
    /// parse, a value that is no tile value (a power of two from 2), a cell off the board or a cell named twice,
    /// so a damaged save is never half restored.
    /// </summary>
    public static bool TryParse(string text, int cellCount, out List<(int index, int number)> entries)
    {
        entries = new List<(int index, int number)>();
        var taken = new HashSet<int>();
        foreach (var part in text.Split('|'))
        {
            var fields = part.Split(',');
            if (fields.Length < 2 || !TryReadInt(fields[0], out var index) || !TryReadInt(fields[1], out var number))
                return false;
            if (index < 0 || index >= cellCount || !taken.Add(index) || TileStyleHolder.LookIndexOf(number) < 0)
                return false;
            entries.Add((index, number));
        }
        return true;
    }

    static bool TryReadInt(string field, out int value) =>
        int.TryParse(field, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);
}
