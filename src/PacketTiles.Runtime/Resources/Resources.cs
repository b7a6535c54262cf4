namespace PacketTiles.Runtime;

/// <summary>Built-in resources, named by their path below the resource folder without an extension.</summary>
public static class Resources
{
    static readonly string[] Extensions = [".json", ".txt", ".wav", ".ogg", ".png", ".ttf", ".otf"];

    /// <summary>The resource folder; the build copies it beside the program.</summary>
    public static string Root { get; set; } = Path.Combine(AppContext.BaseDirectory, "Resources");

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
