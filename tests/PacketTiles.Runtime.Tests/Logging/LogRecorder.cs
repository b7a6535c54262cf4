using System.Collections.Concurrent;

namespace PacketTiles.Runtime.Tests.Logging;

/// <summary>Every message the log raises while it is alive.</summary>
internal sealed class LogRecorder : IDisposable
{
    readonly ConcurrentQueue<(string Text, string Stack, LogLevel Level)> _messages = new();

    public LogRecorder() => Log.MessageReceived += Record;

    public IReadOnlyList<(string Text, string Stack, LogLevel Level)> Messages => [.. _messages];

    /// <summary>The messages whose text mentions <paramref name="fragment"/>, so that other tests' lines do not count.</summary>
    public IReadOnlyList<(string Text, string Stack, LogLevel Level)> About(string fragment) =>
        [.. _messages.Where(m => m.Text.Contains(fragment, StringComparison.Ordinal))];

    public void Dispose() => Log.MessageReceived -= Record;

    void Record(string text, string stack, LogLevel level) => _messages.Enqueue((text, stack, level));
}
