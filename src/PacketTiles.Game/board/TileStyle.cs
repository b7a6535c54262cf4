using PacketTiles.Runtime;

namespace PacketTiles.Game.Board;

/// <summary>The look of one tile value.</summary>
public sealed class TileStyle
{
    public Color TileColor;
    /// <summary>Carried for layouts that give tiles a picture; the tile code does not read it.</summary>
    public Sprite? sprite;
}
