using System.Collections.Concurrent;
using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace PacketTiles.Game.Tests.Config;

/// <summary>A real configuration server on a loopback port whose answer the test switches while the game runs.</summary>
public sealed class ConfigLoaderServer : IAsyncDisposable
{
    readonly WebApplication _app;
    volatile Func<HttpContext, Task> _answer;

    ConfigLoaderServer(WebApplication app)
    {
        _app = app;
        _answer = Refuse;
    }

    /// <summary>The query string of every request, in arrival order.</summary>
    public ConcurrentQueue<string> Requests { get; } = new();

    /// <summary>The loader's address format, as the build configuration gives it.</summary>
    public string ConfigUrl { get; private set; } = "";

    public static async Task<ConfigLoaderServer> StartAsync()
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.WebHost.UseKestrel(o => o.Listen(IPAddress.Loopback, 0));
        builder.Logging.ClearProviders();
        var app = builder.Build();
        var server = new ConfigLoaderServer(app);
        app.MapGet("/config/gameconfig", context =>
        {
            server.Requests.Enqueue(context.Request.QueryString.Value ?? "");
            return server._answer(context);
        });
        await app.StartAsync();
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        server.ConfigUrl = address + "/config/gameconfig?v={0}&t={1}";
        return server;
    }

    /// <summary>Answers 200 with this body.</summary>
    public void Serve(string body) => _answer = context => context.Response.WriteAsync(body);

    public void Status(int code, string body) => _answer = context =>
    {
        context.Response.StatusCode = code;
        return context.Response.WriteAsync(body);
    };

    /// <summary>Drops the connection without an answer, as a server that is down.</summary>
    public void Down() => _answer = Refuse;

    /// <summary>Never answers; the request lasts until the client gives up.</summary>
    public void Hang() => _answer = async context =>
    {
        try { await Task.Delay(Timeout.Infinite, context.RequestAborted); }
        catch (OperationCanceledException) { }
    };

    public async ValueTask DisposeAsync()
    {
        await _app.StopAsync();
        await _app.DisposeAsync();
    }

    static Task Refuse(HttpContext context)
    {
        context.Abort();
        return Task.CompletedTask;
    }
}
