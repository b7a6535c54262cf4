using PacketTiles.Runtime;

namespace PacketTiles.Game.Tests;

/// <summary>
/// Every log line from every thread while it lives: HTTP callbacks and reports log on pool threads.
/// Test classes run one at a time, so the lines are this test's (plus any late line of an earlier test's request).
/// </summary>
public sealed class LogCapture : IDisposable
{
    readonly List<(string text, LogLevel level)> _lines = new();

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
        lock (_lines) _lines.Add((text, level));
    }
}
