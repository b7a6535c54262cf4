using System.Diagnostics.CodeAnalysis;

namespace PacketTiles.Protocol.Config;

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
    public bool IsUsable() => UsableUrls(remoteUrl).Length > 0 && getCashLimit > 0;

    /// <summary>The addresses that are not blank.</summary>
    public static string[] UsableUrls(string[] urls) => urls.Where(u => !string.IsNullOrWhiteSpace(u)).ToArray();

    /// <summary>Reads a document with <see cref="ConfigReader"/>; false, with the reason, for anything that is not this record.</summary>
    public static bool TryParse(string? text, [NotNullWhen(true)] out RemoteConfig? config, out string error) =>
        ConfigReader.TryRead(text, out config, out error);
}
