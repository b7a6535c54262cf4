namespace PacketTiles.Server.Metrics;

/// <summary>
/// Where /metrics is served: the addresses of <c>Server:MetricsUrls</c> (loopback by default; empty: nowhere),
/// listened on beside the server's own. A request is told apart by the local port its connection reached, never by
/// its Host header, so the server's own ports never serve the metrics and a metrics port serves nothing else.
/// </summary>
internal sealed class MetricsListener
{
    public const string Setting = "Server:MetricsUrls";
    public const string DefaultUrls = "http://127.0.0.1:9317";

    private MetricsListener(string urls, IReadOnlySet<int> ports)
    {
        Urls = urls;
        Ports = ports;
    }

    /// <summary>The metrics addresses, ";"-separated; empty when none listens.</summary>
    public string Urls { get; }

    public IReadOnlySet<int> Ports { get; }

    public bool Listens => Ports.Count > 0;

    /// <summary>
    /// Adds the metrics addresses to what the server listens on: its Kestrel endpoints when the settings name some,
    /// else its <paramref name="serverUrls"/>.
    /// </summary>
    public static MetricsListener AddTo(WebApplicationBuilder builder, string serverUrls)
    {
        var settings = builder.Configuration;
        var urls = (settings[Setting] ?? DefaultUrls).Trim();
        var ports = PortsOf(urls);
        var endpoints = settings.GetSection("Kestrel:Endpoints").GetChildren().ToList();
        var serverPorts = (endpoints.Count > 0 ? endpoints.Select(e => e["Url"] ?? "") : [serverUrls]).SelectMany(Split).Select(PortOf);
        var shared = ports.Intersect(serverPorts.OfType<int>()).ToList();
        if (shared.Count > 0)
        {
            throw Refused(urls, $"must use ports of its own, not the server's ({string.Join(", ", shared)})");
        }
        if (ports.Count > 0 && endpoints.Count > 0)
        {
            int i = 0;
            foreach (var url in Split(urls))
            {
                settings[$"Kestrel:Endpoints:Metrics{i++}:Url"] = url;
            }
        }
        else if (ports.Count > 0)
        {
            builder.WebHost.UseUrls(serverUrls + ";" + urls);
        }
        return new MetricsListener(ports.Count > 0 ? urls : "", ports);
    }

    private static HashSet<int> PortsOf(string urls)
    {
        var ports = new HashSet<int>();
        foreach (var url in Split(urls))
        {
            if (PortOf(url) is not { } port || port <= 0)
            {
                throw Refused(urls, "must be addresses with a port, such as http://127.0.0.1:9317, separated by ';'");
            }
            ports.Add(port);
        }
        return ports;
    }

    // "http://+:9317" and "http://*:9317" are no URIs to System.Uri
    private static int? PortOf(string url) =>
        Uri.TryCreate(url.Replace("://+", "://0.0.0.0", StringComparison.Ordinal).Replace("://*", "://0.0.0.0", StringComparison.Ordinal),
            UriKind.Absolute, out var uri) ? uri.Port : null;

    private static string[] Split(string urls) => urls.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

    private static InvalidOperationException Refused(string urls, string rule) => new($"settings refused: {Setting} {rule} (it is {urls})");
}
