using System.Net;

namespace PacketTiles.Load;

/// <summary>One HTTP client per target on its own connections; each request goes to a target chosen at random.</summary>
internal sealed class Sender : IDisposable
{
    private readonly HttpClient[] _clients;

    public Sender(Uri[] targets, int connectionsPerTarget) =>
        _clients = targets.Select(t => new HttpClient(new SocketsHttpHandler
        {
            MaxConnectionsPerServer = connectionsPerTarget,
            PooledConnectionLifetime = Timeout.InfiniteTimeSpan,
            AutomaticDecompression = DecompressionMethods.None,
            UseProxy = false,
        })
        { BaseAddress = t, Timeout = TimeSpan.FromSeconds(30) }).ToArray();

    /// <summary>Sends and reads the whole answer; its status, or 0 when none came.</summary>
    public async Task<int> SendAsync(HttpRequestMessage request, Random random)
    {
        var client = _clients.Length == 1 ? _clients[0] : _clients[random.Next(_clients.Length)];
        try
        {
            using var response = await client.SendAsync(request);
            await response.Content.LoadIntoBufferAsync();
            return (int)response.StatusCode;
        }
        catch (Exception ex) when (ex is HttpRequestException or TaskCanceledException)
        {
            return 0;
        }
        finally
        {
            request.Dispose();
        }
    }

    public void Dispose()
    {
        foreach (var client in _clients)
        {
            client.Dispose();
        }
    }
}
