using System.Globalization;
using System.Net.Http;
using System.Text;

namespace PacketTiles.Game.Foundation;

/// <summary>
/// Reads the body of a reply up to <see cref="MaxBytes"/>: configuration documents and reward replies are far
/// smaller, and a server that sends more must not fill the game's memory or its log.
/// </summary>
internal static class ReplyBody
{
    public const int MaxBytes = 1024 * 1024;
    const int ChunkSize = 16 * 1024;

    /// <exception cref="HttpRequestException">The reply is larger than <see cref="MaxBytes"/>; nothing past the limit is read.</exception>
    public static async Task<byte[]> ReadAsync(HttpContent content, CancellationToken token)
    {
        if (content.Headers.ContentLength is > MaxBytes and var announced)
            throw TooLarge(announced);
        await using var stream = await content.ReadAsStreamAsync(token).ConfigureAwait(false);
        using var body = new MemoryStream();
        var chunk = new byte[ChunkSize];
        int read;
        while ((read = await stream.ReadAsync(chunk, token).ConfigureAwait(false)) > 0)
        {
            if (body.Length + read > MaxBytes)
                throw TooLarge(null);
            body.Write(chunk, 0, read);
        }
        return body.ToArray();
    }

    /// <summary>The body as UTF-8 text (JSON's encoding), without a leading byte-order mark.</summary>
    /// <exception cref="HttpRequestException">The reply is larger than <see cref="MaxBytes"/>.</exception>
    public static async Task<string> ReadTextAsync(HttpContent content, CancellationToken token)
    {
        var bytes = await ReadAsync(content, token).ConfigureAwait(false);
        var bom = Encoding.UTF8.Preamble;
        var start = bytes.AsSpan().StartsWith(bom) ? bom.Length : 0;
        return Encoding.UTF8.GetString(bytes, start, bytes.Length - start);
    }

    static HttpRequestException TooLarge(long? announced) => new(announced is { } length
        ? string.Format(CultureInfo.InvariantCulture, "The reply of {0} bytes is larger than the {1} bytes the game reads", length, MaxBytes)
        : string.Format(CultureInfo.InvariantCulture, "The reply is larger than the {0} bytes the game reads", MaxBytes));
}
