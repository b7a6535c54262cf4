using Microsoft.AspNetCore.Http;
using PacketTiles.Game.Tests.Foundation;

namespace PacketTiles.Game.Tests.Config;

/// <summary>A real configuration server on a loopback port whose answer the test switches while the game runs.</summary>
public sealed class ConfigLoaderServer : IAsyncDisposable
{
    const string DocumentPath = "/config/gameconfig";

    readonly HttpLoopbackServer _server;

    ConfigLoaderServer(HttpLoopbackServer server)
    {
        _server = server;
        Down();
    }

    /// <summary>The query string of every request, in arrival order.</summary>
    public IReadOnlyList<string> Requests => _server.Received.Where(r => r.Path == DocumentPath).Select(r => r.Query).ToList();

    /// <summary>The loader's address format, as the build configuration gives it.</summary>
    public string ConfigUrl => _server.Url(DocumentPath) + "?v={0}&t={1}";

    public static async Task<ConfigLoaderServer> StartAsync() => new(await HttpLoopbackServer.StartAsync());

    /// <summary>Answers 200 with this body.</summary>
    public void Serve(string body) => _server.Answer(DocumentPath, context => context.Response.WriteAsync(body));

    /// <summary>Answers 200 with this body after the delay.</summary>
    public void Slow(TimeSpan delay, string body) => _server.Answer(DocumentPath, async context =>
    {
        await Task.Delay(delay);
        await context.Response.WriteAsync(body);
    });

    public void Status(int code, string body) => _server.Answer(DocumentPath, context =>
    {
        context.Response.StatusCode = code;
        return context.Response.WriteAsync(body);
    });

    /// <summary>Drops the connection without an answer, as a server that is down.</summary>
    public void Down() => _server.Answer(DocumentPath, context =>
    {
        context.Abort();
        return Task.CompletedTask;
    });

    /// <summary>Never answers; the request lasts until the client gives up.</summary>
    public void Hang() => _server.Answer(DocumentPath, async context =>
    {
        try { await Task.Delay(Timeout.Infinite, context.RequestAborted); }
        catch (OperationCanceledException) { }
    });

    public ValueTask DisposeAsync() => _server.DisposeAsync();
}
