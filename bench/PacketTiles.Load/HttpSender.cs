using System.Net;

namespace PacketTiles.Load;

/// <summary>
/// The requests as the game sends them, through HTTP clients on their own connections: for each target, one client for every <see cref="ConnectionsPerClient"/>
/// connections, so that many connections do not meet in one pool's lock. Each request goes to a target chosen at
/// random, through the client of its sender's share.
/// </summary>
internal sealed class HttpSender : ISender, IDisposable
{
    private const int ConnectionsPerClient = 16;

    private readonly HttpClient[][] _clients;

    public HttpSender(Uri[] targets, int connections) =>
        _clients = targets.Select(t => Enumerable.Range(0, (connections + ConnectionsPerClient - 1) / ConnectionsPerClient)
            .Select(_ => new HttpClient(new SocketsHttpHandler
            {
                MaxConnectionsPerServer = ConnectionsPerClient,
                PooledConnectionLifetime = Timeout.InfiniteTimeSpan,
                AutomaticDecompression = DecompressionMethods.None,
                UseProxy = false,
            })
            { BaseAddress = t, Timeout = TimeSpan.FromSeconds(30) }).ToArray()).ToArray();

    public async Task<int> SendAsync(Step step, long device, int connection, Random random)
    {
        using var request = Traffic.Request(step, device, random);
        var target = _clients.Length == 1 ? _clients[0] : _clients[random.Next(_clients.Length)];
        try
        {
            using var response = await target[connection / ConnectionsPerClient % target.Length].SendAsync(request);
            await response.Content.LoadIntoBufferAsync();
            return (int)response.StatusCode;
        }
        catch (Exception ex) when (ex is HttpRequestException or TaskCanceledException)
        {
            return 0;
        }
    }

    public void Dispose()
    {
        foreach (var client in _clients.SelectMany(c => c))
        {
            client.Dispose();
        }
    }
}
