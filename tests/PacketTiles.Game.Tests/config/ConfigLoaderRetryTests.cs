using System.Net;
using System.Net.Sockets;
using Microsoft.AspNetCore.Http;
using PacketTiles.Game.Tests.Foundation;
using PacketTiles.Runtime;
using static PacketTiles.Game.Tests.Config.ConfigLoaderDocuments;

namespace PacketTiles.Game.Tests.Config;

/// <summary>The loader's retries at a configuration server nobody listens on: when they come and what they log.</summary>
public sealed class ConfigLoaderRetryTests : IDisposable
{
    // the frames an attempt itself takes, besides its wait: the poll of the request and the frame after a failure
    const double AttemptFrames = 6 * HeadlessBackend.FrameSeconds;

    readonly ConfigLoaderSession _game = new();
    readonly int _mainThread = Environment.CurrentManagedThreadId;
    readonly List<double> _attempts = new();
    HttpLoopbackServer? _server;

    public ConfigLoaderRetryTests() => Log.MessageReceived += NoteAttempt;

    public void Dispose()
    {
        Log.MessageReceived -= NoteAttempt;
        _game.Dispose();
        _server?.DisposeAsync().AsTask().GetAwaiter().GetResult();
    }

    // each attempt names its address on the main loop, in the frame it starts
    void NoteAttempt(string text, string stackTrace, LogLevel level)
    {
        if (Environment.CurrentManagedThreadId == _mainThread && text.StartsWith("config url:", StringComparison.Ordinal))
            _attempts.Add(_game.App.World.Clock.timeAsDouble);
    }

    int FailedAttempts => _game.Lines(LogLevel.Info).Count(line => line.StartsWith("error:", StringComparison.Ordinal));

    static int ClosedPort()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }

    [Fact]
    public void Retries_at_an_unreachable_server_back_off_to_a_minute_with_one_error_line_and_one_line_when_it_answers()
    {
        var port = ClosedPort();
        _game.Start($"http://127.0.0.1:{port}/config/gameconfig?v={{0}}&t={{1}}");
        _game.StepSettledUntil(() => FailedAttempts == 10);

        // the first attempt takes the built-in document; the second phase asks at once and then backs off
        double[] schedule = [1, 2, 4, 8, 16, 32, 60, 60];
        var waits = _attempts.Skip(1).Zip(_attempts.Skip(2), (earlier, later) => later - earlier).ToArray();
        Assert.All(waits.Zip(schedule), wait => Assert.InRange(wait.First, 0.8 * wait.Second, wait.Second + AttemptFrames));
        // jittered: not every wait is the schedule's own
        Assert.Contains(waits.Zip(schedule), wait => wait.First < 0.98 * wait.Second);
        var error = Assert.Single(_game.Lines(LogLevel.Error));
        Assert.EndsWith(", readLocal:True", error, StringComparison.Ordinal);
        Assert.Equal(9, _game.Lines(LogLevel.Info).Count(line => line == error.Replace("True", "False", StringComparison.Ordinal)));
        Assert.Single(_game.Loaded);
        Assert.Empty(_game.Remote);

        _server = Started.Now(() => HttpLoopbackServer.StartAsync(port));
        _server.Answer("/config/gameconfig", context => context.Response.WriteAsync(Group(("A", 100))));
        _game.StepSettledUntil(() => _game.Remote.Count == 1);

        Assert.True(_game.Logged("The configuration server answers again, after 10 failed attempts."));
        Assert.Single(_game.Lines(LogLevel.Error));
    }
}
