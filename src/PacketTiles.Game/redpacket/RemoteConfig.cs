namespace PacketTiles.Game.RedPacket;

/// <summary>The red-packet configuration document: reward-server base URLs and the cash-out amount.</summary>
public sealed class RemoteConfig
{
    public string[] remoteUrl = [];
    public int getCashLimit;

    public RemoteConfig()
    {
    }

    public RemoteConfig(string[] _remoteUrl, int _getCashLimit)
    {
        remoteUrl = _remoteUrl;
        getCashLimit = _getCashLimit;
    }
}
