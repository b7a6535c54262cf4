namespace PacketTiles.Game.Toolkit;

/// <summary>One application's entry of the pack configuration document (a JSON array of these).</summary>
public sealed class ZubConfigData
{
    public string idOrNameApp = "";
    public string urlAssetBundle = "";
    public string urlConfigAds = "";
    public string urlConfigSms = "";
    public string urlConfigWebView = "";
}
