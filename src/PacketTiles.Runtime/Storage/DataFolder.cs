namespace PacketTiles.Runtime;

/// <summary>The per-user folder that holds the game's preferences, log and records.</summary>
public static class DataFolder
{
    public const string PrefsFileName = "prefs.json";
    public const string LogFileName = "game.log";

    /// <summary>The platform's per-user data folder for the game (~/.local/share/PacketTiles on Linux).</summary>
    public static string DefaultPath => Path.Combine(
        Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify),
        "PacketTiles");

    /// <summary>The full path of <paramref name="path"/> (or the default folder), created when missing.</summary>
    public static string Prepare(string? path = null)
    {
        var full = Path.GetFullPath(path ?? DefaultPath);
        Directory.CreateDirectory(full);
        return full;
    }

    /// <summary>
    /// Prepares the folder as <see cref="Prepare"/> does and makes sure the game can keep its files there: it is a
    /// folder, it can be written, and its lock and preference files are regular files where they exist.
    /// False with one sentence naming the path and what is wrong otherwise.
    /// </summary>
    public static bool TryPrepare(string? path, out string fullPath, out string problem)
    {
        fullPath = "";
        if (path is not null && string.IsNullOrWhiteSpace(path))
        {
            problem = "PacketTiles cannot use the data folder \"" + path + "\": the name is empty.";
            return false;
        }
        try
        {
            fullPath = Path.GetFullPath(path ?? DefaultPath);
        }
        catch (Exception e) when (e is ArgumentException or IOException)
        {
            problem = $"PacketTiles cannot use the data folder \"{path}\": {e.Message}";
            return false;
        }
        var what = Unusable(fullPath);
        problem = what == null ? "" : $"PacketTiles cannot use the data folder {fullPath}: {what}.";
        return what == null;
    }

    static string? Unusable(string folder)
    {
        switch (FileKinds.Of(folder))
        {
            case FileKind.File: return "it is a file, not a folder";
            case FileKind.Other: return "it is not a folder";
        }
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return WhyNotMade(folder, e);
        }
        if (WriteProblem(folder) is { } writing) return writing;
        foreach (var name in (ReadOnlySpan<string>)[DataFolderLock.FileName, PrefsFileName])
        {
            var file = Path.Combine(folder, name);
            if (FileKinds.NotARegularFile(file) is { } kind) return $"{file} {kind}";
        }
        return null;
    }

    // the nearest folder above that exists says why: a file in the way, or a folder that takes no new entries
    static string WhyNotMade(string folder, Exception e)
    {
        var above = Path.GetDirectoryName(folder);
        while (above != null && FileKinds.Of(above) == FileKind.Missing) above = Path.GetDirectoryName(above);
        if (above == null) return "it cannot be made (" + e.Message + ")";
        if (FileKinds.Of(above) != FileKind.Folder) return $"{above} is a file, not a folder";
        return e is UnauthorizedAccessException ? $"it cannot be made in {above}, which is read-only" : $"it cannot be made in {above} ({e.Message})";
    }

    // a file of a name no one else uses, made and gone at once: only creating one proves the folder takes new files
    static string? WriteProblem(string folder)
    {
        try
        {
            using var _ = new FileStream(Path.Combine(folder, $".write-check-{Guid.NewGuid():N}"), FileMode.CreateNew,
                FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose);
            return null;
        }
        catch (UnauthorizedAccessException)
        {
            return "it is read-only";
        }
        catch (IOException e)
        {
            return "it cannot be written (" + e.Message + ")";
        }
    }
}
