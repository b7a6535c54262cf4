/*
 * Runs the built server as a child process on a free loopback port and hands it out only once
 * /health has answered 200. Both output pipes are drained from the start into one locked list,
 * whose tail goes into the exception when the start fails. Disposal goes through the same kill as
 * KillAsync, so a test may kill the server first and dispose it afterwards.
 */
using System.Diagnostics;
using System.Net;

namespace PacketTiles.Server.Tests.Infrastructure;

/// <summary>The server as a separate process (the built PacketTiles.Server.dll), so a test can kill it with SIGKILL.</summary>
public sealed class ServerProcess : IAsyncDisposable
{
    private readonly Process _process;
    private readonly List<string> _output = [];
    private bool _disposed;

    private ServerProcess(Process process, string baseUrl)
    {
        _process = process;
        BaseUrl = baseUrl;
    }

    public string BaseUrl { get; }

    public string Output
    {
        // Lines arrive on the reader threads of two pipes while a test may read them here, so both
        // sides lock the list.
        get
        {
            lock (_output)
            {
                return string.Join('\n', _output.TakeLast(40));
            }
        }
    }

    public static async Task<ServerProcess> StartAsync(TestDatabase database, IEnumerable<string> settings)
    {
        int port = LoopbackPort.Free();
        var baseUrl = $"http://127.0.0.1:{port}";
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "PacketTiles.Server.dll"));
        // no metrics address: the default one is a fixed port, and tests run side by side
        foreach (var arg in new[] { "--urls", baseUrl, "--Server:MetricsUrls=" }.Concat(database.Args()).Concat(settings))
        {
            start.ArgumentList.Add(arg);
        }
        var server = new ServerProcess(Process.Start(start)!, baseUrl);
        // The handlers are attached before reading begins, so no line is missed. Unread pipes
        // would fill up and block the server on its own output.
        server._process.OutputDataReceived += (_, e) => server.Keep(e.Data);
        server._process.ErrorDataReceived += (_, e) => server.Keep(e.Data);
        server._process.BeginOutputReadLine();
        server._process.BeginErrorReadLine();
        using var http = new HttpClient { BaseAddress = new Uri(baseUrl) };
        var deadline = DateTime.UtcNow.AddSeconds(30);
        // A child that exits early ends the wait at once instead of using up the 30 seconds. A
        // refused connection only means that it isn't listening yet.
        while (DateTime.UtcNow < deadline && !server._process.HasExited)
        {
            try
            {
                if ((await http.GetAsync("/health")).StatusCode == HttpStatusCode.OK)
                {
                    return server;
                }
            }
            catch (HttpRequestException)
            {
            }
            await Task.Delay(50);
        }
        var output = server.Output;
        await server.DisposeAsync();
        throw new InvalidOperationException("the server process did not start:\n" + output);
    }

    private void Keep(string? line)
    {
        // A null line marks the end of a stream, not an empty line.
        if (line is null)
        {
            return;
        }
        lock (_output)
        {
            _output.Add(line);
        }
    }

    /// <summary>SIGKILL: no shutdown, no flush, no goodbye.</summary>
    public async Task KillAsync()
    {
        if (!_process.HasExited)
        {
            _process.Kill(entireProcessTree: true);
        }
        // Kill returns before the process is gone, so the exit is awaited here.
        await _process.WaitForExitAsync();
    }

    public async ValueTask DisposeAsync()
    {
        // A disposed Process can't be asked for HasExited, so a second disposal must stop here.
        if (_disposed)
        {
            return;
        }
        _disposed = true;
        await KillAsync();
        _process.Dispose();
    }
}
