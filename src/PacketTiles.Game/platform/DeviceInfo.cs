using PacketTiles.Game.Foundation;
using PacketTiles.Runtime;

namespace PacketTiles.Game.Platform;

/// <summary>
/// Device facts that a phone would supply. The Android ID stand-in is a random id made once per installation
/// and kept in a file in the run's data folder, so it survives restarts and a cleared preference store.
/// </summary>
public static class DeviceInfo
{
    const string IdFileName = "android_id";

    /// <summary>16 lower-case hex digits, the form of an Android ID; read once per run from the run's data folder.</summary>
    public static string AndroidId => GameRun.Current.State<IdOfRun>().Value;

    sealed class IdOfRun
    {
        readonly Lazy<string> _id;

        public IdOfRun()
        {
            var path = Path.Combine(GameRun.Current.DataDir, IdFileName);
            _id = new Lazy<string>(() => LoadOrCreate(path));
        }

        public string Value => _id.Value;
    }

    static string LoadOrCreate(string path)
    {
        // opening a pipe would wait for its other end: the game would hang at its first id
        if (FileKinds.NotARegularFile(path) is { } problem)
        {
            Log.Warning($"device id file {path} {problem}; using an id for this run only");
            return NewId();
        }
        try
        {
            var stored = File.Exists(path) ? File.ReadAllText(path).Trim() : "";
            if (stored.Length > 0)
                return stored;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // an id that exists but cannot be read now must not be replaced on disk
            Log.Warning($"device id could not be read, using one for this run only: {e.Message}");
            return NewId();
        }
        var id = NewId();
        Save(path, id);
        return id;
    }

    static string NewId() => Guid.NewGuid().ToString("N")[..16];

    static void Save(string path, string id)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            // write beside it and rename, so a crash mid-write never leaves half an id
            var temporary = path + ".tmp";
            File.WriteAllText(temporary, id);
            File.Move(temporary, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"device id could not be saved, it lasts for this run only: {e.Message}");
        }
    }
}
