namespace PacketTiles.Game.Foundation;

/// <summary>
/// The application's asset folder ("StreamingAssets" under the run's data folder), where the toolkit's log
/// writer and saved responses go. A name is one file of that folder: anything with a folder part is refused,
/// so no caller can write outside it.
/// </summary>
public static class AssetFolder
{
    public const string Name = "StreamingAssets";

    /// <summary>The path of <paramref name="fileName"/> in the asset folder, which is made if missing.</summary>
    /// <exception cref="ArgumentException">The name is empty, "." or "..", or has a folder part (either slash, a root).</exception>
    public static string PathOf(string fileName)
    {
        if (!IsPlainName(fileName))
            throw new ArgumentException($"\"{fileName}\" is not a plain file name", nameof(fileName));
        var folder = Path.Combine(GameRun.Current.DataDir, Name);
        Directory.CreateDirectory(folder);
        return Path.Combine(folder, fileName);
    }

    // a backslash is a folder separator elsewhere, so it is refused on every platform
    static bool IsPlainName(string name) =>
        name.Length > 0 && name is not ("." or "..")
        && name.IndexOfAny(['/', '\\', '\0']) < 0
        && !Path.IsPathRooted(name)
        && Path.GetFileName(name) == name;
}
