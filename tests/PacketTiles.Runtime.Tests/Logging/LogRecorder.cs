using System.Collections.Concurrent;

namespace PacketTiles.Runtime.Tests.Logging;

/// <summary>
/// Every message the log raises while it is alive in the flow of work that made it (its thread and what that
/// started), so tests running beside it do not count.
/// </summary>
internal sealed class LogRecorder : IDisposable
{
    static readonly AsyncLocal<object?> Flow = new();

    readonly ConcurrentQueue<(string Text, string Stack, LogLevel Level)> _messages = new();
    readonly object _flow = Flow.Value ??= new object();

    public LogRecorder() => Log.MessageReceived += Record;

    public IReadOnlyList<(string Text, string Stack, LogLevel Level)> Messages => [.. _messages];

    /// <summary>The messages whose text mentions <paramref name="fragment"/>, so that other tests' lines do not count.</summary>
    public IReadOnlyList<(string Text, string Stack, LogLevel Level)> About(string fragment) =>
        [.. _messages.Where(m => m.Text.Contains(fragment, StringComparison.Ordinal))];

    public void Dispose() => Log.MessageReceived -= Record;

    void Record(string text, string stack, LogLevel level)
    {
        if (ReferenceEquals(Flow.Value, _flow)) _messages.Enqueue((text, stack, level));
    }
}
