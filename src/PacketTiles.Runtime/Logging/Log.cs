using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace PacketTiles.Runtime;

public enum LogLevel { Info, Warning, Error }

/// <summary>
/// The game's log: a file in the data folder, the terminal, and a message stream. The file has every line; the
/// terminal shows errors and notices (the lines a player needs), or every line when <see cref="Verbose"/> or when
/// no file takes them. Safe to call from any thread.
/// </summary>
public static class Log
{
    /// <summary>How many log files are kept: this run's and the ones before it, as game.log.1 (the newest) and on.</summary>
    public const int KeptFiles = 5;

    // lines kept for the file while it is not open yet; a start that logs more than this has other troubles
    const int MaxEarlyLines = 1000;

    static readonly Lock Gate = new();
    static StreamWriter? _file;
    static List<EarlyLine>? _earlyLines;
    static volatile bool _enabled = true;
    static volatile bool _verbose;

    // a listener that logs gets its line written, but is not called again for it: no endless recursion
    [ThreadStatic] static bool _dispatching;

    /// <summary>text, stack trace, level; raised on the thread that logged.</summary>
    public static event Action<string, string, LogLevel>? MessageReceived;

    /// <summary>
    /// The one switch for all output: console, file and <see cref="MessageReceived"/>. It is the current world's
    /// (<see cref="World.LogEnabled"/>), so a run that silences itself leaves a run beside it talking; outside any
    /// world it is the host's own.
    /// </summary>
    public static bool Enabled
    {
        get => World.IsActive ? World.Current.LogEnabled : _enabled;
        set
        {
            if (World.IsActive) World.Current.LogEnabled = value;
            else _enabled = value;
        }
    }

    /// <summary>
    /// The terminal shows every line, not only errors and notices. The process's own setting, as the terminal is;
    /// the file has every line either way.
    /// </summary>
    public static bool Verbose
    {
        get => _verbose;
        set => _verbose = value;
    }

    public static void Info(object? message) => Write(LogLevel.Info, Text(message), null, Line.Plain);
    public static void Warning(object? message) => Write(LogLevel.Warning, Text(message), null, Line.Plain);
    public static void Error(object? message) => Write(LogLevel.Error, Text(message), null, Line.Plain);

    /// <summary>Logs an exception as an error; its own stack trace goes with it.</summary>
    public static void Error(Exception exception) =>
        Write(LogLevel.Error, $"{exception.GetType().FullName}: {exception.Message}", exception.StackTrace ?? "", Line.Plain);

    /// <summary>An information line the player needs (where the data is, the console's address, offline): the terminal always shows it.</summary>
    public static void Notice(object? message) => Write(LogLevel.Info, Text(message), null, Line.Notice);

    /// <summary>
    /// A line of a part that keeps a log of its own (the embedded server), with its exception in full: the terminal
    /// and the file take it as any line, but it is not raised on <see cref="MessageReceived"/>, which holds the
    /// game's own lines (reported, dumped).
    /// </summary>
    public static void Relay(LogLevel level, string text, Exception? exception) =>
        Write(level, text, exception?.ToString(), Line.Relayed);

    /// <summary>
    /// Keeps the lines logged from now until <see cref="OpenFile"/>, which writes them first: what the start says
    /// before the data folder is known still reaches the file.
    /// </summary>
    public static void KeepLinesForFile()
    {
        lock (Gate) _earlyLines ??= [];
    }

    /// <summary>
    /// Starts writing to <paramref name="path"/>; the files of the runs before are kept beside it, the newest as
    /// <c>.1</c>, up to <see cref="KeptFiles"/> in all. Null, or why the file cannot be written: the terminal then
    /// shows every line, those kept for the file included.
    /// </summary>
    public static string? OpenFile(string path)
    {
        lock (Gate)
        {
            CloseFile();
            var early = _earlyLines;
            _earlyLines = null;
            var problem = FileKinds.NotARegularFile(path) is { } kind ? "it " + kind : Open(path);
            foreach (var line in early ?? [])
            {
                if (_file != null) _file.WriteLine(line.File);
                // the file was to show them; without it the terminal does
                else if (line.HeldBack != null) Console.Out.WriteLine(line.HeldBack);
            }
            return problem;
        }
    }

    static string? Open(string path)
    {
        try
        {
            Rotate(path);
            var stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read);
            // flushed per line, so a crash loses nothing that was logged
            _file = new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true };
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return e.Message;
        }
    }

    // the oldest drops out and each moves one up; a name in the way (a folder, a pipe) only costs that one step
    static void Rotate(string path)
    {
        static string Numbered(string path, int n) => n == 0 ? path : $"{path}.{n}";
        for (var n = KeptFiles - 2; n >= 0; n--)
        {
            var from = Numbered(path, n);
            var to = Numbered(path, n + 1);
            if (FileKinds.Of(from) != FileKind.File || FileKinds.Of(to) is FileKind.Folder) continue;
            try
            {
                File.Move(from, to, overwrite: true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // the older copy stays where it is
            }
        }
    }

    public static void CloseFile()
    {
        lock (Gate)
        {
            _file?.Dispose();
            _file = null;
        }
    }

    static string Text(object? message) => message?.ToString() ?? "Null";

    static void Write(LogLevel level, string text, string? exceptionStack, Line kind)
    {
        if (!Enabled)
            return;

        var shown = LogMarkup.Strip(text);
        var body = string.IsNullOrEmpty(exceptionStack) ? shown : shown + Environment.NewLine + exceptionStack;
        lock (Gate)
        {
            var terminal = level == LogLevel.Info ? body : $"{level}: {body}";
            var filed = _file != null || _earlyLines != null;
            var onTerminal = !filed || _verbose || level == LogLevel.Error || kind == Line.Notice;
            if (onTerminal) Console.Out.WriteLine(terminal);
            if (filed) WriteFileLine(level, body, onTerminal ? null : terminal);
        }
        if (kind != Line.Relayed) Dispatch(level, text, exceptionStack);
    }

    static void WriteFileLine(LogLevel level, string body, string? heldBack)
    {
        var line = $"{DateTime.UtcNow.ToString("yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture)} {level} {body}";
        if (_file is null)
        {
            if (_earlyLines!.Count < MaxEarlyLines) _earlyLines.Add(new EarlyLine(line, heldBack));
            else if (heldBack != null) Console.Out.WriteLine(heldBack);
            return;
        }
        try
        {
            _file.WriteLine(line);
        }
        catch (IOException e)
        {
            Console.Error.WriteLine($"Log file write failed: {e.Message}");
        }
    }

    static void Dispatch(LogLevel level, string text, string? exceptionStack)
    {
        var listeners = MessageReceived;
        if (listeners is null || _dispatching)
            return;

        var stack = exceptionStack ?? (level == LogLevel.Info ? "" : CallerStack());
        _dispatching = true;
        try
        {
            foreach (var listener in listeners.GetInvocationList().Cast<Action<string, string, LogLevel>>())
            {
                try
                {
                    listener(text, stack, level);
                }
                catch (Exception e)
                {
                    Console.Error.WriteLine($"Log listener failed: {e}");
                }
            }
        }
        finally
        {
            _dispatching = false;
        }
    }

    enum Line { Plain, Notice, Relayed }

    // a line kept for the file, with its terminal form when the file was to show it instead of the terminal
    readonly record struct EarlyLine(string File, string? HeldBack);

    // the logging call's own frames say nothing to the reader
    static string CallerStack() =>
        new StackTrace(new StackTrace(true).GetFrames().SkipWhile(f => f.GetMethod()?.DeclaringType == typeof(Log))).ToString();
}
