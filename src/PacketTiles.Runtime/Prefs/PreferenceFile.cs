using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace PacketTiles.Runtime;

/// <summary>The preference file: typed JSON, written atomically, recovered from its previous copy when damaged.</summary>
internal static partial class PreferenceFile
{
    /// <summary>How many damaged files are kept beside the file, the newest ones.</summary>
    public const int KeptDamagedCopies = 5;

    public static string BackupPath(string path) => path + ".bak";

    /// <summary>Writes the file; null, or why the previous copy could not be kept (the file is written all the same).</summary>
    public static string? Write(string path, IReadOnlyDictionary<string, object> values)
    {
        var document = new Document();
        foreach (var (key, value) in values)
        {
            switch (value)
            {
                case int i: document.Ints[key] = i; break;
                case float f: document.Floats[key] = f; break;
                case string s: document.Strings[key] = s; break;
            }
        }
        return AtomicFile.Write(path, JsonSerializer.SerializeToUtf8Bytes(document, DocumentJson.Default.Document), BackupPath(path));
    }

    /// <summary>The stored values: from the file, else from its previous copy, else none. Damaged files are set aside.</summary>
    public static Dictionary<string, object> Load(string path, TimeProvider clock)
    {
        if (TryRead(path, clock, out var values))
            return values;

        var backup = BackupPath(path);
        if (TryRead(backup, clock, out values))
        {
            Log.Warning($"Preferences restored from the previous copy {backup}");
            return values;
        }
        return [];
    }

    static bool TryRead(string path, TimeProvider clock, out Dictionary<string, object> values)
    {
        values = [];
        // a pipe would hold the game until something writes into it; nothing but a regular file is opened
        if (FileKinds.NotARegularFile(path) is { } kind)
        {
            Log.Warning($"Preferences file {path} {kind}; it is not read");
            return false;
        }
        if (!File.Exists(path))
            return false;
        try
        {
            values = Parse(File.ReadAllBytes(path));
            return true;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            SetAside(path, clock, e.Message);
            return false;
        }
    }

    static Dictionary<string, object> Parse(byte[] bytes)
    {
        var document = JsonSerializer.Deserialize(bytes, DocumentJson.Default.Document)
            ?? throw new JsonException("the file holds no document");
        // we never write a null section, so one means the file was changed by something else
        if (document.Ints is null || document.Floats is null || document.Strings is null)
            throw new JsonException("the file has a null section");
        var values = new Dictionary<string, object>();
        foreach (var (key, value) in document.Ints) values[key] = value;
        foreach (var (key, value) in document.Floats) values[key] = value;
        foreach (var (key, value) in document.Strings)
        {
            if (value is not null) values[key] = value;
        }
        return values;
    }

    // kept rather than deleted: the player's keys may still be read out of it by hand
    static void SetAside(string path, TimeProvider clock, string reason)
    {
        var stamp = clock.GetUtcNow().ToString("yyyyMMdd'T'HHmmssfff'Z'", CultureInfo.InvariantCulture);
        var aside = DamagedPrefix(path) + stamp;
        for (var n = 1; File.Exists(aside); n++)
            aside = $"{path}.damaged-{stamp}-{n}";
        try
        {
            File.Move(path, aside);
            Log.Warning($"Preferences file {path} is damaged ({reason}); moved to {aside}");
            DropOldDamagedCopies(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Preferences file {path} is damaged ({reason}) and could not be moved aside: {e.Message}");
        }
    }

    static string DamagedPrefix(string path) => path + ".damaged-";

    // names sort by their time stamp, then by the number that tells copies of the same instant apart
    static void DropOldDamagedCopies(string path)
    {
        var prefix = Path.GetFileName(DamagedPrefix(path));
        var copies = Directory.GetFiles(Path.GetDirectoryName(path)!, prefix + "*")
            .Select(file => (file, key: Path.GetFileName(file)[prefix.Length..].Split('-')))
            .OrderByDescending(c => c.key[0], StringComparer.Ordinal)
            .ThenByDescending(c => c.key.Length > 1 && int.TryParse(c.key[1], CultureInfo.InvariantCulture, out var n) ? n : 0);
        foreach (var (file, _) in copies.Skip(KeptDamagedCopies))
        {
            try
            {
                File.Delete(file);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // kept a while longer; the next damaged file tries again
            }
        }
    }

    // generated at build time: the file is read before the first frame, and reflection would make its reader then
    [JsonSourceGenerationOptions(WriteIndented = true, NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals)]
    [JsonSerializable(typeof(Document))]
    sealed partial class DocumentJson : JsonSerializerContext;

    sealed class Document
    {
        [JsonPropertyName("ints")] public Dictionary<string, int> Ints { get; set; } = [];
        [JsonPropertyName("floats")] public Dictionary<string, float> Floats { get; set; } = [];
        [JsonPropertyName("strings")] public Dictionary<string, string?> Strings { get; set; } = [];
    }
}
