using System.Text.Encodings.Web;
using System.Text.Json;
using PacketTiles.Game.Board;
using PacketTiles.Game.RedPacket;
using PacketTiles.Runtime;

namespace PacketTiles.Game.Hosting;

/// <summary>
/// One JSON line of the game's state for automation: state, scores, tiles, preferences, red packets,
/// visible panels, and the log lines since the last dump. Keys never change meaning; new ones may be added.
/// </summary>
public sealed class StateDump : IDisposable
{
    static readonly JsonWriterOptions WriterOptions = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };
    static readonly string[] CanvasRoots = ["GameCanvas", "RedCanvas", "AdCanvas"];

    readonly GameApp _app;
    readonly List<string> _log = new();

    public StateDump(GameApp app)
    {
        _app = app;
        Log.MessageReceived += Collect;
    }

    /// <summary>Stops collecting log lines.</summary>
    public void Dispose() => Log.MessageReceived -= Collect;

    // the log stream is the process's: a run beside this one (a test's) logs into it too
    void Collect(string text, string stackTrace, LogLevel level)
    {
        if (!_app.Run.IsCurrent) return;
        lock (_log) _log.Add(text);
    }

    public string Json()
    {
        using var buffer = new MemoryStream();
        // The inner block disposes the writer, which flushes it; read any earlier, the buffer
        // could lack the end of the JSON.
        using (var json = new Utf8JsonWriter(buffer, WriterOptions))
        {
            json.WriteStartObject();
            WriteBoard(json);
            WritePrefs(json);
            WriteRedPacket(json);
            WritePanels(json);
            json.WriteString("server", _app.ServerUrl);
            WriteLog(json);
            json.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(buffer.ToArray());
    }

    void WriteBoard(Utf8JsonWriter json)
    {
        // looked up, never made: a dump must not create the board controller
        var board = _app.World.FindObjectOfType<GameManager>();
        // Without a board the state is written as JSON null, and the tiles below as an empty
        // array.
        json.WriteString("state", board?.State.ToString());
        json.WriteNumber("score", ScoreTracker.Instance is { IsAlive: true } tracker ? tracker.score : 0);
        json.WriteNumber("highScore", PlayerPrefs.GetInt("HighScore", 0));
        json.WriteStartArray("tiles");
        foreach (var tile in board?.allTile ?? [])
        {
            json.WriteStartObject();
            json.WriteNumber("index", tile.index);
            json.WriteNumber("number", tile.number);
            json.WriteEndObject();
        }
        json.WriteEndArray();
    }

    static void WritePrefs(Utf8JsonWriter json)
    {
        json.WriteStartObject("prefs");
        foreach (var (key, value) in PlayerPrefs.Store.Snapshot())
        {
            switch (value)
            {
                case int i: json.WriteNumber(key, i); break;
                // JSON has no NaN or infinity: those are written as their names
                case float f when !float.IsFinite(f): json.WriteString(key, f.ToString(System.Globalization.CultureInfo.InvariantCulture)); break;
                case float f: json.WriteNumber(key, f); break;
                default: json.WriteString(key, value.ToString()); break;
            }
        }
        json.WriteEndObject();
    }

    static void WriteRedPacket(Utf8JsonWriter json)
    {
        json.WriteStartObject("redPacket");
        if (RedPacketManager.Instance is { IsAlive: true } red)
        {
            json.WriteNumber("playerId", red.playerId);
            json.WriteNumber("balance", red.GetPlayerMoney());
            json.WriteBoolean("waiting", red.isHaveRedCash);
            json.WriteBoolean("isInit", red.isInit);
            json.WriteBoolean("offline", red.IsServerAway);
            json.WriteString("balanceText", red.cashNum.text);
            json.WriteString("lastCashId", red.lastCashRecord?.cashID);
            json.WriteString("tip", BubbleManager.Instance?.ShownTip);
        }
        json.WriteEndObject();
    }

    void WritePanels(Utf8JsonWriter json)
    {
        json.WriteStartArray("panels");
        foreach (var rootName in CanvasRoots)
            if (_app.World.Find(rootName) is { activeInHierarchy: true } root)
                WriteVisiblePanels(json, root.transform, rootName == "GameCanvas" ? "" : rootName + "/");
        json.WriteEndArray();
    }

    // a panel is any visible object marked as one; it is named by its path below the board canvas
    static void WriteVisiblePanels(Utf8JsonWriter json, Transform parent, string prefix)
    {
        foreach (var child in parent.children)
        {
            var obj = child.gameObject;
            // Checking the object's own flag is enough: the root was active in the hierarchy and
            // hidden branches are never entered.
            if (!obj.activeSelf || !obj.IsAlive) continue;
            var path = prefix + obj.name;
            if (obj.GetComponent<ScreenPanel>() != null) json.WriteStringValue(path);
            // Unmarked objects are descended into as well and add to the path: panel B under plain
            // A gives "A/B" on GameCanvas, "RedCanvas/A/B" on RedCanvas.
            WriteVisiblePanels(json, child, path + "/");
        }
    }

    void WriteLog(Utf8JsonWriter json)
    {
        json.WriteStartArray("log");
        // Writing and clearing share one lock, so a line logged meanwhile waits for the next dump
        // instead of being lost.
        lock (_log)
        {
            foreach (var line in _log) json.WriteStringValue(line);
            _log.Clear();
        }
        json.WriteEndArray();
    }
}
