using System.Runtime.InteropServices;

namespace PacketTiles.Runtime;

/// <summary>The C library calls .NET does not offer: a file's type, and flushing a folder.</summary>
internal static partial class Posix
{
    const string C = "libc";

    public const int AtCurrentFolder = -100;
    public const uint StatxType = 1;
    public const int StatxSize = 256;
    public const int StatxModeOffset = 28;

    [LibraryImport(C, StringMarshalling = StringMarshalling.Utf8)]
    public static partial int statx(int folderHandle, string path, int flags, uint mask, ref byte buffer);

    [LibraryImport(C, EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags);

    [LibraryImport(C, EntryPoint = "fsync")]
    private static partial int FileSync(int handle);

    [LibraryImport(C, EntryPoint = "close")]
    private static partial int Close(int handle);

    /// <summary>
    /// Makes a folder's entries (a rename into it) durable, as flushing a file does for its bytes; false where that
    /// failed. Windows journals them itself and has no such call.
    /// </summary>
    public static bool FlushFolder(string folder)
    {
        if (OperatingSystem.IsWindows()) return true;
        // read-only: no flag that differs between systems is needed to open a folder
        var handle = Open(folder, 0);
        if (handle < 0) return false;
        var flushed = FileSync(handle) == 0;
        Close(handle);
        return flushed;
    }
}
