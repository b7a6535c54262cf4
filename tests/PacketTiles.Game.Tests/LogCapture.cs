using PacketTiles.Runtime;

namespace PacketTiles.Game.Tests;

/// <summary>
/// Every log line of this test's flow of work while it lives: its thread and what that started (HTTP callbacks and
/// reports log on pool threads, in the flow of the run that sent them). Tests running beside it log in flows of
/// their own, so their lines never count here.
/// </summary>
public sealed class LogCapture : IDisposable
{
    static readonly AsyncLocal<object?> Flow = new();

    readonly List<(string text, LogLevel level)> _lines = new();
    readonly object _flow = Flow.Value ??= new object();

    public LogCapture() => Log.MessageReceived += Collect;

    public IReadOnlyList<(string text, LogLevel level)> Lines
    {
        get
        {
            lock (_lines) return _lines.ToList();
        }
    }

    public List<string> Texts(Func<string, bool> where) => Lines.Select(l => l.text).Where(where).ToList();

    public bool Contains(string text, LogLevel level) => Lines.Contains((text, level));

    public List<string> Texts(LogLevel level) => Lines.Where(l => l.level == level).Select(l => l.text).ToList();

    public void Dispose() => Log.MessageReceived -= Collect;

    void Collect(string text, string stackTrace, LogLevel level)
    {
        if (!ReferenceEquals(Flow.Value, _flow)) return;
        lock (_lines) _lines.Add((text, level));
    }
}
