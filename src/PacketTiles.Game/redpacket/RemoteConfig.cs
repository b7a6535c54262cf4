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

    /// <summary>Names at least one server and a cash-out amount above zero.</summary>
    internal bool IsUsable => UsableUrls(remoteUrl).Length > 0 && getCashLimit > 0;

    /// <summary>The addresses that are not empty (a document may hold nulls or blanks).</summary>
    internal static string[] UsableUrls(string[]? urls) => urls?.Where(u => !string.IsNullOrWhiteSpace(u)).ToArray() ?? [];
}
