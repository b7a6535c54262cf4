using System.Text;
using PacketTiles.Game.Foundation;

namespace PacketTiles.Game.Tracking;

/// <summary>Posts analytics event texts to the event endpoint.</summary>
public sealed class EventReport : HttpReport
{
    /// <summary>The run's reporter, made on first call with the run's event endpoint; offline it sends nothing.</summary>
    public static EventReport GetInstance()
    {
        var slot = RunSlot<EventReport>.Current;
        lock (slot)
            return slot.Value ??= new EventReport { severUrl = GameRun.Current.Server.EventReportUrl ?? "" };
    }

    /// <summary>Replaces the endpoint.</summary>
    public void Init(string severUrl) => this.severUrl = severUrl;

    public void SendEvent(string condition) => HttpPost(severUrl, Encoding.UTF8.GetBytes(condition), timeOut);
}
