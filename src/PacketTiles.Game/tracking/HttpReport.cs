using PacketTiles.Game.Foundation;
using PacketTiles.Protocol;
using PacketTiles.Runtime;

namespace PacketTiles.Game.Tracking;

/// <summary>
/// Frames a report and posts it on a pool thread, fire-and-forget: the answer is ignored, nothing is retried,
/// and a report that cannot be sent is lost after the client's log line.
/// </summary>
public class HttpReport
{
    /// <summary>The endpoint; "" sends nothing.</summary>
    public string severUrl = "";

    /// <summary>The client's time-out in milliseconds.</summary>
    public int timeOut = 5000;

    public void HttpPost(string url, byte[] payload, int timeOut)
    {
        if (url == "") return;
        try
        {
            var request = new HTTPRequest(url, "POST", timeOut, _ => { });
            request.SetPostBytes(ReportFraming.Frame(payload));
            ThreadPool.QueueUserWorkItem(static r => r.Start(), request, preferLocal: false);
        }
        catch (Exception e)
        {
            // plain level: an error line would come back as an error report
            Log.Info(e);
        }
    }
}
