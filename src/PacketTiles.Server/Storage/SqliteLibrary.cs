using SQLitePCL;

namespace PacketTiles.Server.Storage;

/// <summary>
/// How the process's SQLite library runs, set once before its first connection. Each connection is used by one
/// thread at a time (the writer's, or a reader's while it is taken from the pool), so the library's own locking
/// of every call is not needed, nor its global memory statistics, whose lock every thread's allocations shared.
/// </summary>
internal static class SqliteLibrary
{
    private static readonly Lock Once = new();
    private static bool _configured;

    public static void Configure(ILogger log)
    {
        lock (Once)
        {
            if (_configured)
            {
                return;
            }
            _configured = true;
            Batteries_V2.Init();
            // refused once the library has opened a connection in this process: it then keeps its defaults
            if (raw.sqlite3_config(raw.SQLITE_CONFIG_MULTITHREAD) != raw.SQLITE_OK
                || raw.sqlite3_config(raw.SQLITE_CONFIG_MEMSTATUS, 0) != raw.SQLITE_OK)
            {
                log.LogInformation("storage: SQLite was already in use in this process and keeps its default threading");
            }
        }
    }
}
