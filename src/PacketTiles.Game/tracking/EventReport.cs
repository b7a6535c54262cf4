using System.Text;

namespace PacketTiles.Game.Tracking;

/// <summary>Posts analytics event texts to the event endpoint.</summary>
public sealed class EventReport : HttpReport
{
    static readonly Lock Gate = new();
    static EventReport? instance;

    /// <summary>The one reporter, made on first call with the event endpoint of <see cref="ReportEndpoints"/>.</summary>
    public static EventReport GetInstance()
    {
        lock (Gate)
            return instance ??= new EventReport { severUrl = ReportEndpoints.EventUrl };
    }

    /// <summary>Replaces the endpoint.</summary>
    public void Init(string severUrl) => this.severUrl = severUrl;

    public void SendEvent(string condition) => HttpPost(severUrl, Encoding.UTF8.GetBytes(condition), timeOut);
}
