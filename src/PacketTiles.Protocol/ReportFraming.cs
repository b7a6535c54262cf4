using System.Buffers.Binary;

namespace PacketTiles.Protocol;

/// <summary>
/// The body of an error or event report. Short form, below 32 768 bytes in all: the payload and four zero
/// bytes. Long form: two zero bytes, the body length as a 4-byte big-endian number, the payload, two zero bytes.
/// </summary>
public static class ReportFraming
{
    /// <summary>The smallest body that takes the long form.</summary>
    public const int LongFormFrom = 32768;

    public static byte[] Frame(ReadOnlySpan<byte> payload)
    {
        if (payload.Length + 4 < LongFormFrom)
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

    /// <summary>
    /// The payload of a body: the long form when the body reads as one, else the short form, else the body as sent.
    /// </summary>
    public static ReadOnlySpan<byte> Payload(ReadOnlySpan<byte> body)
    {
        if (body.Length >= 8 && body[0] == 0 && body[1] == 0
            && BinaryPrimitives.ReadUInt32BigEndian(body[2..6]) == (uint)body.Length
            && body[^1] == 0 && body[^2] == 0)
            return body[6..^2];
        if (body.Length >= 4 && body[^1] == 0 && body[^2] == 0 && body[^3] == 0 && body[^4] == 0)
            return body[..^4];
        return body;
    }
}
