namespace PacketTiles.Protocol;

/// <summary>
/// The body of a reward request: the UTF-8 JSON text followed by four zero bytes, at every length, so its
/// Content-Length is the text's byte count plus 4. Replies are plain JSON.
/// </summary>
public static class RewardFraming
{
    public const int TrailerLength = 4;

    /// <summary>The body for a JSON text: the text, then four zero bytes, nothing in front.</summary>
    public static byte[] Frame(ReadOnlySpan<byte> json)
    {
        var body = new byte[json.Length + TrailerLength];
        json.CopyTo(body);
        return body;
    }

    /// <summary>
    /// The JSON text of a body: the body without its trailing zero bytes (four at most). A body without them
    /// is taken whole; JSON text never holds a zero byte.
    /// </summary>
    public static ReadOnlySpan<byte> Json(ReadOnlySpan<byte> body)
    {
        var end = body.Length;
        var zeros = 0;
        while (end > 0 && zeros < TrailerLength && body[end - 1] == 0)
        {
            end--;
            zeros++;
        }
        return body[..end];
    }
}
