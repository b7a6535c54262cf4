using System.Runtime.InteropServices;

namespace PacketTiles.Runtime;

/// <summary>What stands at a path.</summary>
public enum FileKind { Missing, File, Folder, Other }

/// <summary>
/// Tells what stands at a path without opening it: opening a FIFO waits for its other end, so the game
/// opens nothing but regular files.
/// </summary>
public static class FileKinds
{
    const int TypeBits = 0xF000;
    const int RegularFile = 0x8000;

    public static FileKind Of(string path)
    {
        if (Directory.Exists(path)) return FileKind.Folder;
        if (!File.Exists(path)) return FileKind.Missing;
        return IsSpecial(path) ? FileKind.Other : FileKind.File;
    }

    /// <summary>Why <paramref name="path"/> cannot be opened as a regular file, or null when it can (or is missing).</summary>
    public static string? NotARegularFile(string path) => Of(path) switch
    {
        FileKind.Folder => "is a folder",
        FileKind.Other => "is a pipe, a device or a socket, not a regular file",
        _ => null,
    };

    // .NET shows pipes, devices and sockets as plain files; Linux's statx has one layout on every architecture
    static bool IsSpecial(string path)
    {
        if (!OperatingSystem.IsLinux()) return false;
        Span<byte> buffer = stackalloc byte[Posix.StatxSize];
        try
        {
            if (Posix.statx(Posix.AtCurrentFolder, path, 0, Posix.StatxType, ref MemoryMarshal.GetReference(buffer)) != 0) return false;
        }
        catch (EntryPointNotFoundException)
        {
            // a C library older than statx: pipes look like files there, as they do to .NET
            return false;
        }
        var mode = BitConverter.ToUInt16(buffer[Posix.StatxModeOffset..]);
        return (mode & TypeBits) != RegularFile;
    }
}
