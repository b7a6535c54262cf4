using System.Buffers.Binary;
using PacketTiles.Game.Foundation;
using PacketTiles.Runtime;

namespace PacketTiles.Game.Tracking;

/// <summary>
/// Frames a report and posts it on a pool thread, fire-and-forget: the answer is ignored, nothing is retried,
/// and a report that cannot be sent is lost after the client's log line.
/// </summary>
public class HttpReport
{
    /// <summary>The largest body of the short framing (payload and four zero bytes).</summary>
    const int ShortFrameLimit = 32768;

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
            request.SetPostBytes(Frame(payload));
            ThreadPool.QueueUserWorkItem(static r => r.Start(), request, preferLocal: false);
        }
        catch (Exception e)
        {
            // plain level: an error line would come back as an error report
            Log.Info(e);
        }
    }

    /// <summary>
    /// The body: below 32 768 bytes in all, the payload and four zero bytes; otherwise two zero bytes, the body
    /// length as a 4-byte big-endian number, the payload and two zero bytes.
    /// </summary>
    public static byte[] Frame(ReadOnlySpan<byte> payload)
    {
        if (payload.Length + 4 < ShortFrameLimit)
        {
            var body = new byte[payload.Length + 4];
            payload.CopyTo(body);
            return body;
        }
        var framed = new byte[payload.Length + 8];
        BinaryPrimitives.WriteInt32BigEndian(framed.AsSpan(2), framed.Length);
        payload.CopyTo(framed.AsSpan(6));
        return framed;
    }
}
