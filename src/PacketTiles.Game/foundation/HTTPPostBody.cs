using System.Net;

namespace PacketTiles.Game.Foundation;

/// <summary>
/// The body of an <see cref="HTTPRequest"/> POST: its bytes with their length as Content-Length, and no
/// Content-Type of its own. <see cref="Written"/> completes once the stack has taken every byte.
/// </summary>
internal sealed class HTTPPostBody(byte[] bytes) : HttpContent
{
    readonly TaskCompletionSource _written = new(TaskCreationOptions.RunContinuationsAsynchronously);

    public Task Written => _written.Task;

    protected override async Task SerializeToStreamAsync(Stream stream, TransportContext? context, CancellationToken cancellationToken)
    {
        await stream.WriteAsync(bytes, cancellationToken).ConfigureAwait(false);
        _written.TrySetResult();
    }

    protected override Task SerializeToStreamAsync(Stream stream, TransportContext? context) =>
        SerializeToStreamAsync(stream, context, CancellationToken.None);

    protected override void SerializeToStream(Stream stream, TransportContext? context, CancellationToken cancellationToken)
    {
        stream.Write(bytes);
        _written.TrySetResult();
    }

    protected override bool TryComputeLength(out long length)
    {
        length = bytes.Length;
        return true;
    }
}
