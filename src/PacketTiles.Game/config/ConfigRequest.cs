using System.Net.Http;
using PacketTiles.Game.Foundation;

namespace PacketTiles.Game.Config;

/// <summary>
/// One GET of a configuration document on the process's shared connection pool. The work runs on the thread
/// pool; the loader's routine polls <see cref="isDone"/> once per frame. Every failure ends as <see cref="error"/>.
/// </summary>
sealed class ConfigRequest
{
    volatile bool _done;

    ConfigRequest() { }

    /// <summary>Whether the request has ended; <see cref="error"/> and <see cref="text"/> are final once it has.</summary>
    public bool isDone => _done;

    /// <summary>Empty when the server answered with a success status.</summary>
    public string error { get; private set; } = "";

    /// <summary>The body of the answer, also of an error answer; empty when none arrived.</summary>
    public string text { get; private set; } = "";

    /// <summary>Starts the GET; the run counts it as in flight until it has ended.</summary>
    public static ConfigRequest Get(string url, TimeSpan timeout)
    {
        var request = new ConfigRequest();
        var inFlight = GameRun.Current.Requests.Begin("GET " + url);
        _ = Task.Run(() => request.RunAsync(url, timeout, inFlight));
        return request;
    }

    /// <summary>A request that could not be made, ended at once with <paramref name="error"/>.</summary>
    public static ConfigRequest Failed(string error) => new() { error = error, _done = true };

    async Task RunAsync(string url, TimeSpan timeout, IDisposable inFlight)
    {
        // outside the try, so the catch still reads whether the limit had passed
        using var deadline = new HttpDeadline(timeout);
        try
        {
            using var message = new HttpRequestMessage(HttpMethod.Get, url);
            using var response = await SharedHttp.Client.SendAsync(message, deadline.Token).ConfigureAwait(false);
            text = await ReplyBody.ReadTextAsync(response.Content, deadline.Token).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode)
                error = $"HTTP {(int)response.StatusCode} {response.ReasonPhrase}";
        }
        catch (Exception e)
        {
            // nobody awaits this task: whatever went wrong (address, network, body) must end as the error text
            error = deadline.FailureText(e);
        }
        finally
        {
            _done = true;
            inFlight.Dispose();
        }
    }
}
