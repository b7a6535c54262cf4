namespace PacketTiles.Game.Config;

/// <summary>One entry of the build configuration's <c>iosInfoPlist</c>.</summary>
public class KeyValuePair
{
    public string key = "";
    public string value = "";
}
