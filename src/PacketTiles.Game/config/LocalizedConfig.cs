namespace PacketTiles.Game.Config;

/// <summary>The per-language part of the build configuration; the game reads <c>lang</c>, <c>configURL</c> and <c>talkingDataKey</c>.</summary>
public class LocalizedConfig
{
    /// <summary>"cn" or "en".</summary>
    public string lang = "";
    /// <summary>Configuration server address: <c>{0}</c> the version, <c>{1}</c> the time in milliseconds.</summary>
    public string configURL = "";
    public string logo = "";
    public string iosLangName = "";
    public string applicationName = "";
    public string talkingDataKey = "";
}
