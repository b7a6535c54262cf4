using System.Net;
using System.Net.Http;

namespace PacketTiles.Game.Foundation;

/// <summary>
/// The process's one HTTP connection pool. Its server-certificate rule is the platform's standard validation,
/// fixed when the handler is made, because a handler's settings cannot change after its first request.
/// A request through a proxy gets a handler made for that proxy, with the same rule, kept for reuse.
/// </summary>
public static class SharedHttp
{
    static readonly Dictionary<string, HttpMessageInvoker> ByProxy = new();

    /// <summary>The pooled handler for direct requests; time-outs are per request (a cancellation token).</summary>
    public static HttpMessageInvoker Client { get; } = new(NewHandler(null), disposeHandler: false);

    /// <summary>The client for requests through <paramref name="proxy"/> ("host:port" or a URL); the direct one when empty.</summary>
    public static HttpMessageInvoker For(string? proxy)
    {
        if (string.IsNullOrEmpty(proxy)) return Client;
        lock (ByProxy)
        {
            if (!ByProxy.TryGetValue(proxy, out var client))
            {
                var address = proxy.Contains("://", StringComparison.Ordinal) ? proxy : "http://" + proxy;
                client = new HttpMessageInvoker(NewHandler(new WebProxy(address)), disposeHandler: false);
                ByProxy[proxy] = client;
            }
            return client;
        }
    }

    static SocketsHttpHandler NewHandler(IWebProxy? proxy) => new()
    {
        Proxy = proxy,
        UseProxy = proxy != null,
        AllowAutoRedirect = true,
        PooledConnectionLifetime = TimeSpan.FromMinutes(5),
        ConnectTimeout = TimeSpan.FromSeconds(10),
        // no validation callback: the platform's chain, validity and host-name checks decide
    };
}
