namespace PacketTiles.Runtime;

public enum LogLevel { Info, Warning, Error }

/// <summary>The game's log: console, a file in the data folder, and a message stream.</summary>
public static class Log
{
    /// <summary>text, stack trace, level; raised on the thread that logged.</summary>
    public static event Action<string, string, LogLevel>? MessageReceived;

    public static void Info(object? message) => Write(LogLevel.Info, message);
    public static void Warning(object? message) => Write(LogLevel.Warning, message);
    public static void Error(object? message) => Write(LogLevel.Error, message);

    static void Write(LogLevel level, object? message)
    {
        var text = message?.ToString() ?? "Null";
        Console.WriteLine(text);
        MessageReceived?.Invoke(text, level == LogLevel.Info ? "" : Environment.StackTrace, level);
    }
}
