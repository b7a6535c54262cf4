using System.Collections.Concurrent;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace PacketTiles.Game.Tests.Foundation;

/// <summary>One request as the server saw it.</summary>
public sealed record ReceivedRequest(string Method, string Path, string Query, string Host, IReadOnlyDictionary<string, string> Headers, byte[] Body);

/// <summary>
/// A real Kestrel on 127.0.0.1 with a free port: records every request with its exact body bytes and answers
/// with what the test set for the path (204 by default).
/// </summary>
public sealed class HttpLoopbackServer : IAsyncDisposable
{
    readonly WebApplication _app;
    readonly ConcurrentDictionary<string, Func<HttpContext, Task>> _answers = new();
    readonly List<ReceivedRequest> _received = new();
    readonly SemaphoreSlim _arrived = new(0);

    HttpLoopbackServer(WebApplication app) => _app = app;

    public string BaseUrl { get; private set; } = "";

    /// <summary>Listens on that loopback port; any free one when 0.</summary>
    public static async Task<HttpLoopbackServer> StartAsync(int port = 0)
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        builder.WebHost.UseKestrel(k => k.Limits.MaxRequestBodySize = null).UseUrls($"http://127.0.0.1:{port}");
        var server = new HttpLoopbackServer(builder.Build());
        server._app.Run(server.Handle);
        await server._app.StartAsync();
        var address = server._app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        server.BaseUrl = address.TrimEnd('/');
        return server;
    }

    public string Url(string path) => BaseUrl + path;

    /// <summary>Answers requests to <paramref name="path"/> with that status and body.</summary>
    public void Answer(string path, int status, byte[]? body = null) => Answer(path, async http =>
    {
        http.Response.StatusCode = status;
        if (body != null) await http.Response.Body.WriteAsync(body);
    });

    public void Answer(string path, Func<HttpContext, Task> answer) => _answers[path] = answer;

    public IReadOnlyList<ReceivedRequest> Received
    {
        get
        {
            lock (_received) return _received.ToList();
        }
    }

    /// <summary>Waits until <paramref name="count"/> requests have arrived in all; the requests, or a failure after the time-out.</summary>
    public async Task<IReadOnlyList<ReceivedRequest>> WaitFor(int count, int timeoutMs = 10_000)
    {
        using var cancel = new CancellationTokenSource(timeoutMs);
        while (Received.Count < count)
        {
            try
            {
                await _arrived.WaitAsync(cancel.Token);
            }
            catch (OperationCanceledException)
            {
                throw new TimeoutException($"{Received.Count} of {count} requests arrived");
            }
        }
        return Received;
    }

    async Task Handle(HttpContext http)
    {
        using var body = new MemoryStream();
        await http.Request.Body.CopyToAsync(body);
        var headers = http.Request.Headers.ToDictionary(h => h.Key, h => h.Value.ToString(), StringComparer.OrdinalIgnoreCase);
        lock (_received)
            _received.Add(new ReceivedRequest(http.Request.Method, http.Request.Path.Value ?? "",
                http.Request.QueryString.Value ?? "", http.Request.Host.Value ?? "", headers, body.ToArray()));
        _arrived.Release();
        if (_answers.TryGetValue(http.Request.Path.Value ?? "", out var answer))
            await answer(http);
        else
            http.Response.StatusCode = StatusCodes.Status204NoContent;
    }

    public async ValueTask DisposeAsync()
    {
        await _app.StopAsync();
        await _app.DisposeAsync();
    }
}
