using System.Data.Common;
using System.Net.Sockets;

namespace PacketTiles.Server.Storage;

/// <summary>
/// The database failed, or the store stopped, while a request needed it. Whether a change it asked for was kept is
/// not known: a commit may reach the disk without its answer reaching the server. Answered 503 saying so.
/// </summary>
public sealed class StorageUnavailableException : Exception
{
    public StorageUnavailableException() : base("storage unavailable") { }

    public StorageUnavailableException(string message) : base(message) { }

    public StorageUnavailableException(string message, Exception inner) : base(message, inner) { }

    internal static bool IsStorageFault(Exception ex) =>
        ex is DbException or TimeoutException or SocketException or IOException or StorageUnavailableException
        || (ex.InnerException is { } inner && IsStorageFault(inner));
}
