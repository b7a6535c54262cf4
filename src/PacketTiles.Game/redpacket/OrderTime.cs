using System.Globalization;

namespace PacketTiles.Game.RedPacket;

/// <summary>
/// An order's time as the player reads it: in the player's time zone, written as the language writes dates, with
/// the zone's offset from UTC after it, since the server that dated the order may keep another zone.
/// </summary>
public static class OrderTime
{
    // a day inside the range a date can hold, so no zone's offset can carry the time out of it
    static readonly long Earliest = DateTimeOffset.MinValue.AddDays(1).ToUnixTimeMilliseconds();
    static readonly long Latest = DateTimeOffset.MaxValue.AddDays(-1).ToUnixTimeMilliseconds();

    /// <summary>The time <paramref name="millis"/> (since 1970 UTC) in <paramref name="zone"/>; empty when it is no such time.</summary>
    public static string Text(long millis, string language, TimeZoneInfo zone)
    {
        if (millis < Earliest || millis > Latest) return "";
        var local = TimeZoneInfo.ConvertTime(DateTimeOffset.FromUnixTimeMilliseconds(millis), zone);
        var pattern = language == "cn" ? "yyyy/M/d HH:mm" : "MMM d, yyyy h:mm tt";
        return local.ToString(pattern, CultureInfo.InvariantCulture) + " (" + ZoneLabel(local.Offset) + ")";
    }

    /// <summary>"UTC", "UTC+8", "UTC-5", "UTC+5:30".</summary>
    static string ZoneLabel(TimeSpan offset)
    {
        if (offset == TimeSpan.Zero) return "UTC";
        var sign = offset < TimeSpan.Zero ? "-" : "+";
        var size = offset.Duration();
        var hours = ((int)size.TotalHours).ToString(CultureInfo.InvariantCulture);
        return "UTC" + sign + hours + (size.Minutes == 0 ? "" : ":" + size.Minutes.ToString("00", CultureInfo.InvariantCulture));
    }
}
