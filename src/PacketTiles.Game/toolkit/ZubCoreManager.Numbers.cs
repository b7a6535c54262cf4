using System.Globalization;
using PacketTiles.Game.Foundation;
using PacketTiles.Runtime;

namespace PacketTiles.Game.Toolkit;

public sealed partial class ZubCoreManager
{
    const string ActionTimeSuffix = "_time";

    // numbers are written and read in the invariant culture: text written under one culture's decimal comma
    // would read back as another number under another culture's
    public static string DoubleToString(double value) => value.ToString("R", CultureInfo.InvariantCulture);

    /// <summary>The number in the text; 0 for an empty text or one that is not a number in the invariant form.</summary>
    public static double StringToDouble(string text)
    {
        if (text.Length == 0) return 0;
        if (double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var value)) return value;
        Log.Warning(TagLog + "not a number: " + text);
        return 0;
    }

    /// <summary>Stores the number as the shortest text that reads back as the same number.</summary>
    public static void SetDouble(string key, double value) => PlayerPrefs.SetString(key, DoubleToString(value));

    public static double GetDouble(string key) => GetDouble(key, 0);

    public static double GetDouble(string key, double defaultValue) =>
        StringToDouble(PlayerPrefs.GetString(key, DoubleToString(defaultValue)));

    /// <summary>Seconds, with their fraction, from 1970-01-01 00:00 to the local wall-clock time (local, not UTC).</summary>
    public static double GetCurrentTime() => SinceEpoch().TotalSeconds;

    public static double GetCurrentTimeInDays() => SinceEpoch().TotalDays;

    public static double GetCurrentTimeInMills() => SinceEpoch().TotalMilliseconds;

    // the local wall-clock reading taken as if it were UTC: a local time zone's offset is part of the span
    static TimeSpan SinceEpoch() => GameRun.Current.Clock.GetLocalNow().DateTime - DateTime.UnixEpoch;

    public static void SetActionTime(string action) => SetActionTime(action, GetCurrentTime());

    public static void SetActionTime(string action, double time) => SetDouble(action + ActionTimeSuffix, time);

    /// <summary>The stored time of the action; 0 when it has none.</summary>
    public static double GetActionTime(string action) => GetDouble(action + ActionTimeSuffix);

    /// <summary>Seconds since the action's stored time; 0 when it has none.</summary>
    public static double GetActionDeltaTime(string action)
    {
        var stored = GetActionTime(action);
        return stored == 0 ? 0 : GetCurrentTime() - stored;
    }

    /// <summary>
    /// Whether at least <paramref name="time"/> whole seconds have passed since the action's stored time. An
    /// action never seen is available when <paramref name="availableFirstTime"/>; otherwise its time starts now.
    /// </summary>
    public static bool IsActionAvailable(string action, int time, bool availableFirstTime)
    {
        if (!PlayerPrefs.HasKey(action + ActionTimeSuffix))
        {
            if (availableFirstTime) return true;
            SetActionTime(action);
            return false;
        }
        return Math.Truncate(GetCurrentTime() - GetActionTime(action)) >= time;
    }

    /// <summary>An element of <paramref name="arr"/> drawn evenly from the run's random source.</summary>
    /// <exception cref="ArgumentException">The array is empty.</exception>
    public static T GetRandom<T>(T[] arr) =>
        arr.Length == 0 ? throw new ArgumentException("nothing to choose from", nameof(arr)) : arr[GameRun.Current.Random.Next(arr.Length)];

    /// <summary>Opens the address in the system browser unless it is empty (web addresses only).</summary>
    public static void OpenURL(string url) => ZubUtils.OpenURL(url);
}
