using System.Data.Common;
using System.Net.Sockets;

namespace PacketTiles.Server.Storage;

/// <summary>The database could not be reached or refused the change; nothing of the change was kept. Answered 503.</summary>
public sealed class StorageUnavailableException : Exception
{
    public StorageUnavailableException() : base("storage unavailable") { }

    public StorageUnavailableException(string message) : base(message) { }

    public StorageUnavailableException(string message, Exception inner) : base(message, inner) { }

    internal static bool IsStorageFault(Exception ex) =>
        ex is DbException or TimeoutException or SocketException or IOException or StorageUnavailableException
        || (ex.InnerException is { } inner && IsStorageFault(inner));
}
