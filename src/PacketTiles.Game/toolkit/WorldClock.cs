namespace PacketTiles.Game.Toolkit;

/// <summary>The world-clock service's answer: the time of the US Eastern time zone.</summary>
public sealed class WorldClock
{
    /// <summary>"yyyy-MM-dd'T'HH:mmzzz", for example 2026-03-08T03:00-04:00.</summary>
    public string currentDateTime = "";
    public string utcOffset = "";
    public string dayOfTheWeek = "";
    public string timeZoneName = "";
    public long currentFileTime;
    public string ordinalDate = "";
    public string serviceResponse = "";
}
