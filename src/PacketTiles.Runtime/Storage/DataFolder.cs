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
}
