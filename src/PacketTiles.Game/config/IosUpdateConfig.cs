namespace PacketTiles.Game.Config;

/// <summary>The update document a server announces a newer version with.</summary>
public class IosUpdateConfig
{
    public bool updateOn;
    public string newVersion = "0.0";
    public string updateTitle = "更新版本";
    public string updateDesc = "发现新版本，是否更新?";
    public bool forceUpdate;
    public string updateURL = "";
}
