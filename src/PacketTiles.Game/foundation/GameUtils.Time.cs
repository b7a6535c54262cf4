using PacketTiles.Runtime;

namespace PacketTiles.Game.Foundation;

/// <summary>Small helpers shared by the configuration, ad and tracking code.</summary>
public static partial class GameUtils
{
    public const long DAY_IN_MILLIS = 86400000;
    public const long HOUR_IN_MILLIS = 3600000;
    public const long MINUTE_IN_MILLIS = 60000;

    public static readonly DateTime Jan1st1970 = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    /// <summary>Unix time in milliseconds, the fraction truncated.</summary>
    public static long CurrentTimeMillis() => ToMillis(UtcNow);

    /// <summary>The UTC date-time that many milliseconds after <see cref="Jan1st1970"/>.</summary>
    public static DateTime ConvertTimeMillis(long timeInMillis) => Jan1st1970.AddMilliseconds(timeInMillis);

    /// <summary>Whether the time falls on today's UTC date; 0 stands for "never" and is not today.</summary>
    public static bool isSameDay(long timeInMillis) =>
        timeInMillis != 0 && ConvertTimeMillis(timeInMillis).Date == UtcNow.Date;

    /// <summary>00:00 UTC of the day that holds the time, or of today when it is 0.</summary>
    public static long getTodayZeroTime(long timeInMillis) =>
        ToMillis((timeInMillis == 0 ? UtcNow : ConvertTimeMillis(timeInMillis)).Date);

    /// <summary>Runs the action and logs how many milliseconds it took.</summary>
    public static void RecordTime(Action action, string name)
    {
        var start = CurrentTimeMillis();
        action();
        Log.Info("Execute " + name + ": " + (CurrentTimeMillis() - start) + "ms");
    }

    static DateTime UtcNow => GameRun.Current.Clock.GetUtcNow().UtcDateTime;

    static long ToMillis(DateTime utc) => (utc - Jan1st1970).Ticks / TimeSpan.TicksPerMillisecond;
}
