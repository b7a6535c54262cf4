namespace PacketTiles.Runtime;

/// <summary>Built-in resources, named by their path below the resource folder without an extension.</summary>
public static class Resources
{
    static readonly string[] Extensions = [".json", ".txt", ".wav", ".ogg", ".png", ".ttf", ".otf"];

    static readonly string BuiltIn = Path.Combine(AppContext.BaseDirectory, "Resources");
    static readonly AsyncLocal<string?> Chosen = new();

    /// <summary>The resource folder: the one the build copies beside the program, unless this flow chose another.</summary>
    public static string Root => Chosen.Value ?? BuiltIn;

    /// <summary>
    /// Reads the resources from <paramref name="folder"/> in this flow of work and what it starts, until disposed:
    /// a test's own resources leave a run beside it on the built-in ones.
    /// </summary>
    public static IDisposable UseRoot(string folder)
    {
        var before = Chosen.Value;
        Chosen.Value = folder;
        return new RootChoice(before);
    }

    sealed class RootChoice(string? before) : IDisposable
    {
        public void Dispose() => Chosen.Value = before;
    }

    /// <summary>The file behind <paramref name="path"/>: the first known extension that exists, or null.</summary>
    public static string? FindFile(string path)
    {
        if (!IsInsideRoot(path))
        {
            Log.Warning($"Resources: rejected path \"{path}\"");
            return null;
        }

        var stem = Path.Combine(Root, path);
        foreach (var extension in Extensions)
        {
            if (File.Exists(stem + extension))
                return stem + extension;
        }
        return null;
    }

    public static bool Exists(string path) => FindFile(path) is not null;

    public static string? LoadText(string path) => FindFile(path) is { } file ? File.ReadAllText(file) : null;

    public static byte[]? LoadBytes(string path) => FindFile(path) is { } file ? File.ReadAllBytes(file) : null;

    // names come from configuration documents too, so they must never reach outside the folder
    static bool IsInsideRoot(string path) =>
        !string.IsNullOrWhiteSpace(path)
        && !Path.IsPathRooted(path)
        && !path.Split('/', '\\').Contains("..");
}
