namespace PacketTiles.Runtime;

/// <summary>Replaces a file so that a crash or a power cut at any moment leaves either the old or the new content.</summary>
internal static class AtomicFile
{
    // a name in the way (a folder, a pipe, a file that cannot be opened) passes to the next; a few are enough
    const int TemporaryNames = 3;

    /// <summary>
    /// Writes <paramref name="bytes"/> to <paramref name="path"/>, keeping the file it replaces as <paramref name="backupPath"/>.
    /// Throws when the file itself cannot be written; null, or why the previous copy could not be kept: the new
    /// content is saved all the same, and the next write tries the copy again.
    /// </summary>
    public static string? Write(string path, ReadOnlySpan<byte> bytes, string backupPath)
    {
        var temp = WriteTemporary(path, bytes);
        string? backupProblem = null;
        if (File.Exists(path))
        {
            try
            {
                File.Replace(temp, path, backupPath);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // whatever a failed replace left, the new content still takes the file's name in one rename
                backupProblem = e.Message;
                File.Move(temp, path, overwrite: true);
            }
        }
        else File.Move(temp, path, overwrite: true);

        // the rename lives in the folder, which has its own flush: without it a power cut may undo the save
        Posix.FlushFolder(Path.GetDirectoryName(path)!);
        return backupProblem;
    }

    // same folder as the target, so the rename never crosses file systems
    static string WriteTemporary(string path, ReadOnlySpan<byte> bytes)
    {
        Exception? failure = null;
        for (var n = 0; n < TemporaryNames; n++)
        {
            var temp = n == 0 ? path + ".tmp" : $"{path}.tmp{n}";
            // a pipe would hold the write until something reads it
            if (FileKinds.NotARegularFile(temp) is { } kind)
            {
                failure = new IOException($"{temp} {kind}");
                continue;
            }
            try
            {
                // unbuffered: the bytes go in one write, and a buffer would be 4 KB of garbage per save
                using var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 0);
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
                return temp;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                failure = e;
            }
        }
        throw failure!;
    }
}
