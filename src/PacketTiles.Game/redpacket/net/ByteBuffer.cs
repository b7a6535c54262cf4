namespace PacketTiles.Game.RedPacket.Net;

/// <summary>
/// A growable byte sequence with one position for reading and writing. Not thread-safe: each user makes its own.
/// </summary>
public sealed class ByteBuffer
{
    /// <summary>The bytes: its length is what was written, its position where the next read or write happens.</summary>
    public readonly MemoryStream leftRecvMsgBuf;

    /// <param name="maxSize">The initial capacity; the buffer grows beyond it on demand.</param>
    public ByteBuffer(int maxSize) => leftRecvMsgBuf = new MemoryStream(maxSize);

    /// <summary>Writes all of <paramref name="data"/> at the position, advancing it.</summary>
    public void Put(byte[] data) => leftRecvMsgBuf.Write(data);

    /// <summary>Writes the first <paramref name="length"/> bytes of <paramref name="data"/> at the position.</summary>
    public void Put(byte[] data, int length) => leftRecvMsgBuf.Write(data, 0, length);

    /// <summary>Writes two bytes, the most significant first.</summary>
    public void PutShort(short value)
    {
        leftRecvMsgBuf.WriteByte((byte)(value >> 8));
        leftRecvMsgBuf.WriteByte((byte)value);
    }

    /// <summary>
    /// Reads up to <c>data.Length</c> bytes from the position into <paramref name="data"/> from index 0,
    /// advancing the position; bytes of <paramref name="data"/> beyond what was available keep their values.
    /// </summary>
    public void Get(byte[] data) => leftRecvMsgBuf.ReadAtLeast(data, data.Length, throwOnEndOfStream: false);

    /// <summary>Sets the position to 0.</summary>
    public void Flip() => leftRecvMsgBuf.Position = 0;

    public void SetPosition(long position) => leftRecvMsgBuf.Position = position;

    /// <summary>Position 0, length 0.</summary>
    public void Clear()
    {
        leftRecvMsgBuf.SetLength(0);
        leftRecvMsgBuf.Position = 0;
    }

    public long Remaining() => leftRecvMsgBuf.Length - leftRecvMsgBuf.Position;

    public bool HasRemaining() => leftRecvMsgBuf.Position < leftRecvMsgBuf.Length;

    public long Position() => leftRecvMsgBuf.Position;

    public long Length() => leftRecvMsgBuf.Length;

    /// <summary>Drops the bytes before the position and moves the rest to the front; the position ends after them.</summary>
    /// <exception cref="OverflowException">More than fit a 32-bit count remain.</exception>
    public void Compact()
    {
        if (leftRecvMsgBuf.Position == 0) return;
        var remaining = Remaining();
        if (remaining <= 0)
        {
            Clear();
            return;
        }
        var rest = new byte[checked((int)remaining)];
        Get(rest);
        Clear();
        Put(rest);
    }
}
