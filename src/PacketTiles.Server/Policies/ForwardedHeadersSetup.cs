using Microsoft.AspNetCore.HttpOverrides;
using Microsoft.Extensions.Options;
using PacketTiles.Server.Options;

namespace PacketTiles.Server.Policies;

/// <summary>
/// Behind a proxy: the client's address and scheme from X-Forwarded-For and X-Forwarded-Proto, believed only when
/// the connection comes from one of <c>Server:KnownProxies</c> (none by default: loopback is not trusted either,
/// since anything on the machine could then choose its address). The Host is never taken from a header: the host
/// filter and the <c>${base}</c> of served documents rely on the one the request named.
/// </summary>
internal static class ForwardedHeadersSetup
{
    public static IServiceCollection AddForwardedHeaders(this IServiceCollection services)
    {
        services.AddOptions<ForwardedHeadersOptions>().Configure<IOptions<ServerOptions>>((forwarded, server) =>
        {
            forwarded.KnownProxies.Clear();
            forwarded.KnownIPNetworks.Clear();
            foreach (var entry in server.Value.KnownProxyEntries)
            {
                if (ServerOptions.TryParseProxy(entry, out var network))
                {
                    forwarded.KnownIPNetworks.Add(network);
                }
            }
            // with both lists empty the middleware would believe every sender
            forwarded.ForwardedHeaders = forwarded.KnownIPNetworks.Count == 0
                ? ForwardedHeaders.None
                : ForwardedHeaders.XForwardedFor | ForwardedHeaders.XForwardedProto;
            // a chain of known proxies is walked back to the first address that is not one of them
            forwarded.ForwardLimit = null;
        });
        return services;
    }
}
