using System.Net;
using System.Net.Sockets;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.Options;
using PacketTiles.Server.OperatorConsole;
using PacketTiles.Server.Hosting;
using PacketTiles.Server.Options;
using PacketTiles.Server.Storage;

namespace PacketTiles.Server;

/// <summary>Starts the server inside the calling process, as the desktop game does when no server is given.</summary>
public static class ServerHost
{
    private const int PortsToTry = 100;

    /// <summary>Starts the server and returns once it listens.</summary>
    public static async Task<RunningServer> StartAsync(ServerHostOptions options, CancellationToken ct = default)
    {
        ArgumentNullException.ThrowIfNull(options);
        if (options.Urls is not null || options.Port == 0)
        {
            return await StartOnAsync(options, options.Urls ?? "http://127.0.0.1:0", ct);
        }
        IOException? last = null;
        for (int port = options.Port; port < options.Port + PortsToTry && port <= IPEndPoint.MaxPort; port++)
        {
            if (!IsFree(port))
            {
                continue;
            }
            try
            {
                return await StartOnAsync(options, $"http://127.0.0.1:{port}", ct);
            }
            catch (IOException ex)
            {
                // taken between the probe and the bind: try the next port
                last = ex;
            }
        }
        throw new IOException($"no free port from {options.Port} to {options.Port + PortsToTry - 1}", last);
    }

    private static async Task<RunningServer> StartOnAsync(ServerHostOptions options, string urls, CancellationToken ct)
    {
        var app = Build(options, urls);
        bool hasOperator;
        try
        {
            await ServerApp.PrepareAsync(app);
            hasOperator = await ConsoleOperatorSetting.ApplyAsync(app.Services.GetRequiredService<Operators>(),
                app.Services.GetRequiredService<IOptions<ServerOptions>>().Value.ResolveDataDir(), app.Logger, ct);
            await app.StartAsync(ct);
        }
        catch
        {
            await app.DisposeAsync();
            throw;
        }
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        return new RunningServer(app, LoopbackForm(address), hasOperator, options.StopWithStorage);
    }

    /// <summary>The server application as this process hosts it, not started.</summary>
    internal static WebApplication Build(ServerHostOptions options, string urls)
    {
        var settings = new Dictionary<string, string?>(StringComparer.OrdinalIgnoreCase)
        {
            ["urls"] = urls,
            ["Server:Storage"] = options.Storage,
            ["Logging:LogLevel:Default"] = options.MinimumLogLevel.ToString(),
            ["Logging:LogLevel:Microsoft"] = LogLevel.Warning > options.MinimumLogLevel ? LogLevel.Warning.ToString() : options.MinimumLogLevel.ToString(),
            // a server inside the game has nobody scraping it; a test that wants the metrics gives an address
            ["Server:MetricsUrls"] = "",
        };
        if (options.DataDir is not null)
        {
            settings["Server:DataDir"] = options.DataDir;
        }
        if (options.Connection is not null)
        {
            settings["Server:Connection"] = options.Connection;
        }
        foreach (var (key, value) in options.Settings ?? new Dictionary<string, string?>())
        {
            settings[key] = value;
        }
        return ServerApp.Build([], builder =>
        {
            builder.Configuration.AddInMemoryCollection(settings);
            builder.Services.AddSingleton<IHostLifetime, InProcessLifetime>();
            if (options.LogTo is { } sink)
            {
                builder.Logging.ClearProviders();
                builder.Logging.AddProvider(new InProcessLogging(sink));
            }
            if (options.Clock is { } clock)
            {
                builder.Services.AddSingleton(clock);
            }
            if (options.WalFlush is { } flush)
            {
                builder.Services.AddSingleton(flush);
            }
        }, contentRoot: AppContext.BaseDirectory);
    }

    private static bool IsFree(int port)
    {
        try
        {
            using var probe = new TcpListener(IPAddress.Loopback, port);
            probe.Start();
            probe.Stop();
            return true;
        }
        catch (SocketException)
        {
            return false;
        }
    }

    /// <summary>"http://[::]:5317" or "http://0.0.0.0:5317" as an address a local client can use.</summary>
    private static string LoopbackForm(string address)
    {
        var uri = new Uri(address.Replace("://+", "://127.0.0.1", StringComparison.Ordinal).Replace("://*", "://127.0.0.1", StringComparison.Ordinal));
        var host = uri.Host is "0.0.0.0" or "[::]" or "::" ? "127.0.0.1" : uri.Host;
        return $"{uri.Scheme}://{host}:{uri.Port}";
    }
}

/// <summary>A server running inside this process. Dispose (or stop) it to close it and its database.</summary>
public sealed class RunningServer : IAsyncDisposable
{
    private readonly WebApplication _app;
    private readonly Lock _stopping = new();
    private Task? _stop;

    internal RunningServer(WebApplication app, string baseUrl, bool hasOperator, bool stopWithStorage)
    {
        _app = app;
        BaseUrl = baseUrl;
        ConsoleUrl = hasOperator ? baseUrl + "/console/" : null;
        StorageStopped = WatchStorageAsync(app.Services.GetRequiredService<IStore>().Stopped, stopWithStorage);
    }

    /// <summary>The server's own address without a trailing slash, e.g. http://127.0.0.1:5317.</summary>
    public string BaseUrl { get; }

    /// <summary>The operator console's address, or null when no operator can sign in to it.</summary>
    public string? ConsoleUrl { get; }

    /// <summary>The reward server base URL, e.g. http://127.0.0.1:5317/reward.</summary>
    public string RewardUrl => BaseUrl + "/reward";

    /// <summary>
    /// Completes, with the reason, once the server's storage stopped for good and (see
    /// <see cref="ServerHostOptions.StopWithStorage"/>) the server with it; its next start recovers from what is on
    /// disk. Never completes otherwise.
    /// </summary>
    public Task<string> StorageStopped { get; }

    internal IServiceProvider Services => _app.Services;

    private async Task<string> WatchStorageAsync(Task<string> stopped, bool stopWithStorage)
    {
        var reason = await stopped;
        if (stopWithStorage)
        {
            await StopAsync();
        }
        return reason;
    }

    /// <summary>Stops the server and closes its database; every caller waits for the same stop.</summary>
    public Task StopAsync(CancellationToken ct = default)
    {
        lock (_stopping)
        {
            return _stop ??= StopOnceAsync(ct);
        }
    }

    private async Task StopOnceAsync(CancellationToken ct)
    {
        await _app.StopAsync(ct);
        await _app.DisposeAsync();
    }

    public async ValueTask DisposeAsync() => await StopAsync();
}
