namespace PacketTiles.Server;

/// <summary>
/// Hands the log lines of a server hosted inside another program to that program. A start that fails reaches the
/// starter as the exception it handles (the next port, or its own report), so the hosting layer's line for it
/// comes as one calm line without the stack.
/// </summary>
internal sealed class InProcessLogging(Action<ServerLogLine> sink) : ILoggerProvider
{
    private const string HostCategory = "Microsoft.Extensions.Hosting.Internal.Host";
    private const int StartFaultEvent = 11;

    public ILogger CreateLogger(string categoryName) => new Logger(categoryName, sink);

    public void Dispose()
    {
    }

    private sealed class Logger(string category, Action<ServerLogLine> sink) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => logLevel != LogLevel.None;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            if (!IsEnabled(logLevel))
            {
                return;
            }
            sink(category == HostCategory && eventId.Id == StartFaultEvent
                ? new ServerLogLine(LogLevel.Information, category, "did not start: " + (exception?.Message ?? formatter(state, exception)), null)
                : new ServerLogLine(logLevel, category, formatter(state, exception), exception));
        }
    }
}
