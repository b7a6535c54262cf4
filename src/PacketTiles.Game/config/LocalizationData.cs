namespace PacketTiles.Game.Config;

/// <summary>A language table, the resource "Lang/" followed by the language code.</summary>
public class LocalizationData
{
    /// <summary>The font for this language.</summary>
    public string fontPath = "";
    public LocalizationItem[] items = [];
}

/// <summary>One text of a language table: the text as placed in the layout, and its translation.</summary>
public class LocalizationItem
{
    public string key = "";
    public string value = "";
}
