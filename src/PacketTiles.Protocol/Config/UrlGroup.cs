namespace PacketTiles.Protocol.Config;

/// <summary>The server addresses of one red-packet server set.</summary>
public class UrlGroup
{
    public string[] urls = [];
}
