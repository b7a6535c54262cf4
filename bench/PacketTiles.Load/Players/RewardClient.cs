using System.Diagnostics;
using System.Net;
using PacketTiles.Protocol;

namespace PacketTiles.Load.Players;

/// <summary>
/// The reward requests of the players, framed and headed as the game sends them, each player to one target
/// (player number modulo the targets); every answer's latency goes into the histogram. An answer other than 200
/// ends the run: what the server would have done then is unknown, so the run could not repeat.
/// </summary>
internal sealed class RewardClient(Uri[] targets, int concurrency, LatencyHistogram latencies) : IDisposable
{
    /// <summary>The application id the game's build configuration gives.</summary>
    public const string Package = "com.packettiles.game";

    private readonly HttpClient _http = new(new SocketsHttpHandler
    {
        MaxConnectionsPerServer = concurrency + 4,
        PooledConnectionLifetime = Timeout.InfiniteTimeSpan,
        AutomaticDecompression = DecompressionMethods.None,
        UseProxy = false,
    })
    { Timeout = TimeSpan.FromSeconds(60) };

    private long _requests;

    public long Requests => Interlocked.Read(ref _requests);

    /// <summary>The reply of a route that always has one.</summary>
    public async Task<T> SendAsync<T>(int player, string udid, string route, object body) where T : class =>
        await SendOrNoneAsync<T>(player, udid, route, body) ?? throw new RunFailedException($"{route} for player {player} answered nothing");

    /// <summary>The reply, or null for a 204 (the cash record of a player without orders).</summary>
    public async Task<T?> SendOrNoneAsync<T>(int player, string udid, string route, object body) where T : class
    {
        var address = new Uri(targets[player % targets.Length], RewardRoutes.Address(RewardRoutes.Group.TrimStart('/'), route));
        using var request = new HttpRequestMessage(HttpMethod.Post, address)
        {
            Content = new ByteArrayContent(RewardFraming.Frame(ProtocolJson.Write(body))),
        };
        request.Headers.TryAddWithoutValidation(RewardHeaders.GamePackage, Package);
        request.Headers.TryAddWithoutValidation(RewardHeaders.DeviceUdid, udid);
        long sent = Stopwatch.GetTimestamp();
        using var response = await _http.SendAsync(request);
        var bytes = await response.Content.ReadAsByteArrayAsync();
        latencies.Add(Stopwatch.GetTimestamp() - sent);
        Interlocked.Increment(ref _requests);
        if (response.StatusCode == HttpStatusCode.NoContent)
        {
            return null;
        }
        if (response.StatusCode != HttpStatusCode.OK)
        {
            throw new RunFailedException($"{route} for player {player} answered {(int)response.StatusCode}: {System.Text.Encoding.UTF8.GetString(bytes)}");
        }
        return ProtocolJson.TryRead<T>(bytes) ?? throw new RunFailedException($"{route} for player {player} answered what is no {typeof(T).Name}");
    }

    public void Dispose() => _http.Dispose();
}

/// <summary>The run cannot go on or cannot be trusted; its message says why.</summary>
internal sealed class RunFailedException(string message) : Exception(message);
