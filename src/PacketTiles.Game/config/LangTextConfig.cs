namespace PacketTiles.Game.Config;

/// <summary>How one text element looks in one language; 0 keeps the element's own size.</summary>
public class LangTextConfig
{
    public string langName = "";
    public bool bestFit;
    public int fontSize;
    public int height;
}
