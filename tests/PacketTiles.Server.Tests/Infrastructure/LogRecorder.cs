/*
 * Collects the messages of a running server in memory for tests to assert on. On adds a recorder
 * to the server's logger factory, which asks it for a Sink per category. The sinks all append to
 * the recorder's one list, under a lock on that list because a server logs from several threads.
 */
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace PacketTiles.Server.Tests.Infrastructure;

/// <summary>The lines a running server logs from now on, at the levels its host lets through (warnings and above).</summary>
public sealed class LogRecorder : ILoggerProvider
{
    private readonly List<string> _lines = new();

    public static LogRecorder On(RunningServer server)
    {
        var recorder = new LogRecorder();
        server.Services.GetRequiredService<ILoggerFactory>().AddProvider(recorder);
        return recorder;
    }

    public IReadOnlyList<string> Lines
    {
        get
        {
            // A copy, so a test can go through it while the server keeps logging.
            lock (_lines) return _lines.ToList();
        }
    }

    public ILogger CreateLogger(string categoryName) => new Sink(this);

    public void Dispose()
    {
    }

    private sealed class Sink(LogRecorder recorder) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => true;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            lock (recorder._lines) recorder._lines.Add(formatter(state, exception));
        }
    }
}
