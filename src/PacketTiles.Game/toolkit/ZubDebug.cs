using System.Globalization;
using PacketTiles.Game.Foundation;
using PacketTiles.Runtime;

namespace PacketTiles.Game.Toolkit;

/// <summary>The toolkit's tagged log and its log file "Log.txt" in the application's asset folder.</summary>
public static class ZubDebug
{
    public const string Tag = "ZubDebug: ";
    public const string LogFileName = "Log.txt";

    public static void Log(string log) => Runtime.Log.Info(Tag + log);

    /// <summary>Logs the text and appends it to the log file after the local time; nothing while the log is switched off.</summary>
    public static void WriteLog(string log)
    {
        Log(log);
        if (!Runtime.Log.Enabled) return;
        var time = GameRun.Current.Clock.GetLocalNow().ToString("yyyy:MM:d h:mm:ss tt", CultureInfo.InvariantCulture);
        File.AppendAllText(AssetFolder.PathOf(LogFileName), time + "\t" + log + Environment.NewLine);
    }
}
