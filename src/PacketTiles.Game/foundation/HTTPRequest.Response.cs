using System.Globalization;
using PacketTiles.Runtime;

namespace PacketTiles.Game.Foundation;

public partial class HTTPRequest
{
    // the response half: runs on a pool thread, never inside Start(), even when the stack answers at once
    async Task ReceiveAsync(Task<HttpResponseMessage> sending)
    {
        await ((Task)sending).ConfigureAwait(ConfigureAwaitOptions.ForceYielding | ConfigureAwaitOptions.SuppressThrowing);
        HttpResponseMessage? response = null;
        int code;
        string? text = null;
        byte[]? bytes = null;
        try
        {
            response = await sending.ConfigureAwait(false);
            // 4xx and 5xx are failures, with the stack's own message
            response.EnsureSuccessStatusCode();
            code = (int)response.StatusCode;
            if (code == 200 && method == "HEAD")
                text = response.Content.Headers.ContentLength is { } length ? length.ToString(CultureInfo.InvariantCulture) : "-1";
            else if (code == 200)
                bytes = await ReplyBody.ReadAsync(response.Content, _deadline!.Token).ConfigureAwait(false);
            else
                text = "";
        }
        catch (Exception e)
        {
            code = ERR_EXCEPTION;
            text = MessageOf(e);
        }
        // the connection goes back to the pool (or is dropped) before the caller hears of the answer
        response?.Dispose();
        Abort();

        if (bytes != null)
            BytesCallback(code, bytes);
        else
            TextCallback(code, text ?? "");
    }

    /// <summary>The text form: logs the result, runs <see cref="OnTextCallback"/>, then the callback with <c>error</c> set.</summary>
    void TextCallback(int code, string content)
    {
        Log.Info(string.Format(CultureInfo.InvariantCulture, "Handle Http Callback, code:{0} content:{1}", code, NetworkText.Bounded(content)));
        OnTextCallback(code, content);
        Deliver(new HTTPResponse { statusCode = code, error = content });
    }

    /// <summary>The bytes form: the callback with the body; nothing is logged.</summary>
    void BytesCallback(int code, byte[] content) => Deliver(new HTTPResponse(content) { statusCode = code });

    /// <summary>
    /// Hook of the red-packet client, between the text form's log line and the callback; the red-packet client
    /// signals its error handler here when <paramref name="code"/> is -1.
    /// </summary>
    protected virtual void OnTextCallback(int code, string content)
    {
    }

    void Deliver(HTTPResponse response)
    {
        try
        {
            callback?.Invoke(response);
        }
        catch (Exception e)
        {
            // the callback runs on a pool thread where nobody would see the exception
            Log.Error(e);
        }
        finally
        {
            _inFlight.Dispose();
        }
    }
}
