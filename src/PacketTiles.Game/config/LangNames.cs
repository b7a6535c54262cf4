namespace PacketTiles.Game.Config;

/// <summary>The display names of the languages, the resource "Lang/name/" followed by the language code.</summary>
public class LangNames
{
    public string[] names = [];
}
