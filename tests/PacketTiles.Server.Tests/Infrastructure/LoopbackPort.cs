using System.Net;
using System.Net.Sockets;

namespace PacketTiles.Server.Tests.Infrastructure;

public static class LoopbackPort
{
    /// <summary>A port free on 127.0.0.1 just now, for an address that must be named before the server starts.</summary>
    public static int Free()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }
}
