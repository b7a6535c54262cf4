using System.Data.Common;
using Microsoft.Data.Sqlite;
using Npgsql;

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

    /// <summary>
    /// A COMMIT the database answered with an error of the transaction itself (a deferred constraint, a conflict,
    /// the database busy), which it then rolled back. Any other end of a COMMIT leaves its outcome unknown: the
    /// connection lost, a disk error, or a fatal error that ends the session after the commit may have been written.
    /// </summary>
    public static bool IsRefusedCommit(Exception ex) =>
        ex is PostgresException { InvariantSeverity: "ERROR" }
            or SqliteException { SqliteErrorCode: SqliteBusy or SqliteLocked or SqliteConstraint };

    private const int SqliteBusy = 5;
    private const int SqliteLocked = 6;
    private const int SqliteConstraint = 19;
}
