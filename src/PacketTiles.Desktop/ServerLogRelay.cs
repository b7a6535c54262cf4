using PacketTiles.Runtime;
using PacketTiles.Server;
using ServerLevel = Microsoft.Extensions.Logging.LogLevel;

namespace PacketTiles.Desktop;

/// <summary>The embedded server's log lines in the game's log: its file has them, the terminal shows its errors.</summary>
internal static class ServerLogRelay
{
    public static void Write(ServerLogLine line) =>
        Log.Relay(LevelOf(line.Level), $"Server {ShortName(line.Category)}: {line.Message}", line.Exception);

    static LogLevel LevelOf(ServerLevel level) => level switch
    {
        >= ServerLevel.Error => LogLevel.Error,
        ServerLevel.Warning => LogLevel.Warning,
        _ => LogLevel.Info,
    };

    // "PacketTiles.Server.Storage.SqliteStore" says no more than "SqliteStore" to a reader of the game's log
    static string ShortName(string category) => category[(category.LastIndexOf('.') + 1)..];
}
