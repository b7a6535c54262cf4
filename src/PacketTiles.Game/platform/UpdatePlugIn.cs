using PacketTiles.Game.Foundation;
using PacketTiles.Runtime;

namespace PacketTiles.Game.Platform;

/// <summary>
/// Stand-in for the phone's app-update plug-in: the desktop has no store to ask, so it keeps what it is given
/// (the log shows it too).
/// </summary>
public static class UpdatePlugIn
{
    sealed class CallRecord
    {
        public readonly List<string> calls = new();
    }

    /// <summary>Every call of the run so far, as "init True" or "checkUpdate URL".</summary>
    public static IReadOnlyList<string> Calls
    {
        get
        {
            var record = GameRun.Current.State<CallRecord>();
            lock (record) return record.calls.ToArray();
        }
    }

    public static void init(bool isGooglePlay) => Record("init " + isGooglePlay);

    public static void checkUpdate(string updateUrl) => Record("checkUpdate " + updateUrl);

    /// <summary>The prompt a newer version asks for; the desktop shows none, so it is kept here.</summary>
    public static void showUpdatePrompt(bool forceUpdate, string title, string desc, string updateURL) =>
        Record($"showUpdatePrompt {forceUpdate} {title} {desc} {updateURL}");

    static void Record(string call)
    {
        var record = GameRun.Current.State<CallRecord>();
        lock (record) record.calls.Add(call);
        Log.Info("app update plug-in: " + call);
    }
}
