using System.Diagnostics.CodeAnalysis;

namespace PacketTiles.Runtime;

/// <summary>An exclusive hold on a data folder, so that two games never share one folder.</summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "PacketTiles.lock";

    // a lock the caller forgets in a local would be collected and finalised, releasing the folder mid-run
    static readonly HashSet<DataFolderLock> Held = [];

    readonly FileStream _stream;

    DataFolderLock(string folder, FileStream stream)
    {
        Folder = folder;
        _stream = stream;
    }

    public string Folder { get; }

    /// <summary>Takes the folder's lock file; false when another process (or handle) holds it.</summary>
    public static bool TryAcquire(string folder, [NotNullWhen(true)] out DataFolderLock? folderLock)
    {
        var full = DataFolder.Prepare(folder);
        try
        {
            // FileShare.None: an exclusive advisory lock on Unix, a sharing lock on Windows; the OS drops it when the process dies
            var stream = new FileStream(Path.Combine(full, FileName), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            folderLock = new DataFolderLock(full, stream);
            lock (Held) Held.Add(folderLock);
            return true;
        }
        catch (IOException)
        {
            folderLock = null;
            return false;
        }
    }

    public void Dispose()
    {
        lock (Held) Held.Remove(this);
        _stream.Dispose();
    }
}
