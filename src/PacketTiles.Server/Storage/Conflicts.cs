using System.Data.Common;
using Microsoft.Data.Sqlite;

namespace PacketTiles.Server.Storage;

/// <summary>Database errors that say something of the change rather than of the database being away.</summary>
internal static class Conflicts
{
    /// <summary>A deadlock or a serialization failure: the change was rolled back and may simply run again.</summary>
    public static bool IsRetryable(Exception? ex) =>
        ex is DbException { SqlState: "40P01" or "40001" } || (ex?.InnerException is { } inner && IsRetryable(inner));

    public static bool IsDeadlock(Exception? ex) =>
        ex is DbException { SqlState: "40P01" } || (ex?.InnerException is { } inner && IsDeadlock(inner));

    /// <summary>A CHECK constraint broken: the change itself is wrong, the database is fine.</summary>
    public static bool IsRefusal(Exception? ex) =>
        ex is DbException { SqlState: "23514" } or SqliteException { SqliteExtendedErrorCode: 275 }
        || (ex?.InnerException is { } inner && IsRefusal(inner));
}
