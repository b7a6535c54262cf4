namespace PacketTiles.Protocol.Config;

/// <summary>Maps a position name used by the game to the position to use instead.</summary>
public class TipPosition
{
    public string mivoPos = "";
    public string tipPos = "";
}
