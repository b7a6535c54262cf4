using System.Buffers.Binary;

namespace PacketTiles.Server.Protocol;

/// <summary>Body framing of the reward requests and of the reports.</summary>
internal static class Framing
{
    /// <summary>
    /// The JSON text of a reward request: the body without its four trailing zero bytes.
    /// A body without them is taken whole; JSON text never holds a zero byte.
    /// </summary>
    public static ReadOnlySpan<byte> RewardJson(ReadOnlySpan<byte> body)
    {
        int end = body.Length;
        int zeros = 0;
        while (end > 0 && zeros < 4 && body[end - 1] == 0)
        {
            end--;
            zeros++;
        }
        return body[..end];
    }

    /// <summary>
    /// The payload of a report body: the long form (00 00, 4-byte big-endian total length, payload, 00 00)
    /// when the body reads as one, else the short form (payload, 00 00 00 00), else the body as sent.
    /// </summary>
    public static ReadOnlySpan<byte> ReportPayload(ReadOnlySpan<byte> body)
    {
        if (body.Length >= 8 && body[0] == 0 && body[1] == 0
            && BinaryPrimitives.ReadUInt32BigEndian(body[2..6]) == (uint)body.Length
            && body[^1] == 0 && body[^2] == 0)
        {
            return body[6..^2];
        }
        if (body.Length >= 4 && body[^1] == 0 && body[^2] == 0 && body[^3] == 0 && body[^4] == 0)
        {
            return body[..^4];
        }
        return body;
    }

    /// <summary>The report framing as the game writes it; used by tests and the benchmark.</summary>
    public static byte[] FrameReport(ReadOnlySpan<byte> payload)
    {
        if (payload.Length + 4 < 32768)
        {
            var shortForm = new byte[payload.Length + 4];
            payload.CopyTo(shortForm);
            return shortForm;
        }
        var longForm = new byte[payload.Length + 8];
        BinaryPrimitives.WriteUInt32BigEndian(longForm.AsSpan(2, 4), (uint)longForm.Length);
        payload.CopyTo(longForm.AsSpan(6));
        return longForm;
    }
}
