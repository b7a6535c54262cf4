using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;
using PacketTiles.Game.Foundation;
using PacketTiles.Runtime;

namespace PacketTiles.Game.Platform.Analytics;

/// <summary>
/// The common part of the analytics stand-ins: every call is kept in memory and appended as one JSON line to
/// <c>analytics/&lt;service&gt;.jsonl</c> in the data folder, with the channel the service was started with and
/// whether a key was given, never the key itself. Calls arrive from the main loop and SDK threads alike.
/// </summary>
public abstract class AnalyticsService
{
    static long _sequence;

    // readable Chinese in the files; the lines are for people and tests, not for a browser
    static readonly JsonSerializerOptions LineOptions = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    readonly Lock _gate = new();
    readonly List<AnalyticsCall> _calls = new();
    readonly string _folder;
    bool _warned;

    protected AnalyticsService(string name, string dataFolder)
    {
        Name = name;
        _folder = dataFolder;
    }

    /// <summary>The service's name, and (lower-cased) its file's.</summary>
    public string Name { get; }

    /// <summary>The channel id of the session, null before it starts.</summary>
    public string? Channel { get; private set; }

    /// <summary>Whether the service was given a non-empty key.</summary>
    public bool KeySet { get; private set; }

    /// <summary>The file of this service.</summary>
    public string FilePath => Path.Combine(_folder, "analytics", Name.ToLowerInvariant() + ".jsonl");

    public IReadOnlyList<AnalyticsCall> Calls
    {
        get
        {
            lock (_gate) return _calls.ToList();
        }
    }

    /// <summary>Calls of one operation, in order.</summary>
    public IReadOnlyList<AnalyticsCall> CallsOf(string operation) => Calls.Where(c => c.Operation == operation).ToList();

    /// <summary>Notes a start: the channel and whether a key was given (the key is not kept).</summary>
    protected void Started(string? key, string? channel)
    {
        lock (_gate)
        {
            if (channel != null) Channel = channel;
            KeySet = !string.IsNullOrEmpty(key);
        }
    }

    /// <summary>Notes whether a key was given, for services whose key comes apart from their start.</summary>
    protected void KeyGiven(string? key)
    {
        lock (_gate) KeySet = !string.IsNullOrEmpty(key);
    }

    protected void Record(string operation, params (string name, JsonNode? value)[] arguments)
    {
        lock (_gate)
        {
            var data = new JsonObject
            {
                ["time"] = GameUtils.CurrentTimeMillis(),
                ["service"] = Name,
                ["call"] = operation,
                ["channel"] = Channel,
                ["keySet"] = KeySet,
            };
            foreach (var (name, value) in arguments) data[name] = value;
            _calls.Add(new AnalyticsCall(Interlocked.Increment(ref _sequence), operation, data));
            Append(data.ToJsonString(LineOptions));
        }
    }

    protected static JsonObject Map(IEnumerable<KeyValuePair<string, string>>? map)
    {
        var json = new JsonObject();
        foreach (var (key, value) in map ?? []) json[key] = value;
        return json;
    }

    protected static JsonObject Map(IEnumerable<KeyValuePair<string, object>>? map)
    {
        var json = new JsonObject();
        foreach (var (key, value) in map ?? []) json[key] = Value(value);
        return json;
    }

    static JsonNode? Value(object? value) => value switch
    {
        null => null,
        string s => s,
        bool b => b,
        int i => i,
        long l => l,
        float f => f,
        double d => d,
        decimal m => m,
        _ => value.ToString(),
    };

    void Append(string line)
    {
        try
        {
            var path = FilePath;
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.AppendAllText(path, line + "\n");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (_warned) return;
            _warned = true;
            // the game goes on; the calls are still kept in memory
            Log.Warning($"{Name}: {FilePath} cannot be written, its calls are not kept on disk: {e.Message}");
        }
    }
}
