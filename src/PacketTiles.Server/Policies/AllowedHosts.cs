using System.Net;
using System.Net.NetworkInformation;
using System.Net.Sockets;

namespace PacketTiles.Server.Policies;

/// <summary>
/// The Host headers the server answers when "AllowedHosts" is not set: the names of its listening addresses and
/// of <c>Server:PublicBaseUrl</c>. A request naming another host is refused (400) by ASP.NET Core's host
/// filtering, so a forged Host header can never become the reward address written into a served document.
/// </summary>
internal static class AllowedHosts
{
    public static string Of(IEnumerable<string> urls, string? publicBaseUrl)
    {
        var hosts = new SortedSet<string>(StringComparer.OrdinalIgnoreCase);
        foreach (var url in urls.SelectMany(u => u.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)))
        {
            AddListening(hosts, HostOf(url));
        }
        if (!string.IsNullOrWhiteSpace(publicBaseUrl) && Uri.TryCreate(publicBaseUrl, UriKind.Absolute, out var uri))
        {
            hosts.Add(Format(uri.Host));
        }
        return string.Join(';', hosts);
    }

    // "http://+:5317" and "http://*:5317" are no URIs to System.Uri
    private static string HostOf(string url)
    {
        var rest = url[(url.IndexOf("://", StringComparison.Ordinal) is var i and >= 0 ? i + 3 : 0)..];
        if (rest.StartsWith('['))
        {
            return rest[..(rest.IndexOf(']') + 1)];
        }
        int end = rest.IndexOfAny([':', '/']);
        return end < 0 ? rest : rest[..end];
    }

    private static void AddListening(SortedSet<string> hosts, string host)
    {
        if (host is "+" or "*" or "0.0.0.0" or "[::]")
        {
            // every interface: whatever names this machine's addresses
            AddLoopback(hosts);
            hosts.Add(Dns.GetHostName());
            foreach (var address in NetworkInterface.GetAllNetworkInterfaces().SelectMany(n => n.GetIPProperties().UnicastAddresses))
            {
                hosts.Add(Format(address.Address));
            }
            return;
        }
        if (host.Equals("localhost", StringComparison.OrdinalIgnoreCase) || (IPAddress.TryParse(host.Trim('[', ']'), out var ip) && IPAddress.IsLoopback(ip)))
        {
            AddLoopback(hosts);
        }
        hosts.Add(host);
    }

    private static void AddLoopback(SortedSet<string> hosts)
    {
        hosts.Add("localhost");
        hosts.Add("127.0.0.1");
        hosts.Add("[::1]");
    }

    private static string Format(string host) =>
        IPAddress.TryParse(host.Trim('[', ']'), out var ip) ? Format(ip) : host;

    private static string Format(IPAddress address) =>
        address.AddressFamily == AddressFamily.InterNetworkV6 ? $"[{new IPAddress(address.GetAddressBytes())}]" : address.ToString();
}
