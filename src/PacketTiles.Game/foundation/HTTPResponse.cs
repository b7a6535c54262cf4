using System.Text;
using PacketTiles.Game.Platform;

namespace PacketTiles.Game.Foundation;

/// <summary>The answer of one <see cref="HTTPRequest"/>: its status (-1 for every failure), body bytes or text.</summary>
public class HTTPResponse
{
    /// <summary>The HTTP status, or -1 for a failure.</summary>
    public int statusCode;

    /// <summary>The body of a successful response; empty otherwise.</summary>
    public byte[] responseBytes = [];

    /// <summary>The failure text, or the text result of a completion without a body (a HEAD's length, another 2xx's "").</summary>
    public string error = "";

    public HTTPResponse()
    {
    }

    public HTTPResponse(byte[] content) => responseBytes = content;

    public int StatusCode
    {
        get => statusCode;
        set => statusCode = value;
    }

    public string Error
    {
        get => error;
        set => error = value;
    }

    /// <summary>The body as UTF-8 text; null when there is no body.</summary>
    public string? GetResponseText() => responseBytes.Length == 0 ? null : Encoding.UTF8.GetString(responseBytes);

    public byte[] GetResponseBytes() => responseBytes;

    /// <summary>
    /// Writes the body to <paramref name="fileName"/> in the application's asset folder ("StreamingAssets" under
    /// the data folder), creating or truncating it.
    /// </summary>
    /// <exception cref="ArgumentException">The name has a folder part: only a file of that folder can be written.</exception>
    public void SaveResponseToFile(string fileName) => File.WriteAllBytes(AssetFolder.PathOf(fileName), responseBytes);
}
