namespace PacketTiles.Runtime;

/// <summary>Replaces a file so that a crash at any moment leaves either the old or the new content.</summary>
internal static class AtomicFile
{
    /// <summary>Writes <paramref name="bytes"/> to <paramref name="path"/>; the file it replaces becomes <paramref name="backupPath"/>.</summary>
    public static void Write(string path, ReadOnlySpan<byte> bytes, string backupPath)
    {
        // same folder as the target, so the rename never crosses file systems
        var temp = path + ".tmp";
        // unbuffered: the bytes go in one write, and a buffer would be 4 KB of garbage per save
        using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 0))
        {
            stream.Write(bytes);
            stream.Flush(flushToDisk: true);
        }

        if (File.Exists(path))
            File.Replace(temp, path, backupPath);
        else
            File.Move(temp, path, overwrite: true);
    }
}
