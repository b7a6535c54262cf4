using System.Buffers;

namespace PacketTiles.Server.Protocol;

/// <summary>Reads a request body as raw bytes (the game sends no Content-Type), within a size limit.</summary>
internal static class BodyReader
{
    /// <summary>The body, or null when it is larger than <paramref name="limit"/> bytes.</summary>
    public static async Task<byte[]?> ReadAsync(HttpRequest request, int limit, CancellationToken ct)
    {
        if (request.ContentLength is long declared && declared > limit)
        {
            return null;
        }
        var pipe = request.BodyReader;
        while (true)
        {
            var read = await pipe.ReadAsync(ct);
            var buffer = read.Buffer;
            if (buffer.Length > limit)
            {
                pipe.AdvanceTo(buffer.Start, buffer.End);
                return null;
            }
            if (read.IsCompleted || read.IsCanceled)
            {
                var bytes = buffer.ToArray();
                pipe.AdvanceTo(buffer.End);
                return bytes;
            }
            pipe.AdvanceTo(buffer.Start, buffer.End);
        }
    }
}
