using System.Globalization;
using System.Runtime.ExceptionServices;
using System.Text;
using PacketTiles.Runtime;

namespace PacketTiles.Game.Foundation;

/// <summary>
/// The system's own one-shot HTTP client (the app-level form): configured, started once on a worker thread,
/// and answered through one callback on the thread where the response completes, with -1 for every failure.
/// It runs over the process's shared connection pool (<see cref="SharedHttp"/>). The red-packet client is a
/// subclass that adds its error signal through <see cref="OnTextCallback"/> and <see cref="OnBodyWriteError"/>.
/// </summary>
public partial class HTTPRequest
{
    /// <summary>The status code reported for every failure.</summary>
    public const int ERR_EXCEPTION = -1;

    protected string url;
    protected int timeout;
    protected Action<HTTPResponse>? callback;
    protected HttpRequestMessage? request;
    protected string method;
    protected string contentType = "";
    protected (string host, int port)? proxy;
    protected int range = -1;
    protected StringBuilder? postBuilder;
    protected byte[]? postBytes;
    // header names ignore letter case, so a later value under any spelling replaces the earlier
    protected readonly Dictionary<string, string> headers = new(StringComparer.OrdinalIgnoreCase);

    HttpDeadline? _deadline;
    int _started;
    // counted in the run from the moment it is made (on the main thread) until its callback has run
    readonly IDisposable _inFlight;

    public HTTPRequest(string url, string method, int timeout, Action<HTTPResponse>? callback)
    {
        this.url = url;
        this.method = method.ToUpperInvariant();
        this.timeout = timeout;
        this.callback = callback;
        _inFlight = GameRun.Current.Requests.Begin(this.method + " " + url);
    }

    /// <summary>The Content-Type header value; without it the request carries no Content-Type.</summary>
    public string ContentType
    {
        set => contentType = value ?? "";
    }

    /// <summary>Appends raw form text, after "&amp;" when the form body already has text.</summary>
    public void SetPostData(string data) => AppendForm(data);

    /// <summary>Appends key=UrlEncode(value), after "&amp;" when the form body already has text.</summary>
    public void AddPostData(string key, string value) => AppendForm(key + "=" + UrlEncode(value));

    /// <summary>The raw body; it takes precedence over the form body.</summary>
    public void SetPostBytes(byte[] bytes) => postBytes = bytes;

    /// <summary>Sets a request header; a later value for the same name replaces the earlier.</summary>
    public void AddHeader(string key, string value) => headers[key] = value;

    /// <summary>Sends the request through the HTTP proxy at that host and port.</summary>
    public void SetProxy(string ip, int port) => proxy = (ip, port);

    /// <summary>Every byte of the UTF-8 form, letters and digits included, as "%" and two lower-case hex digits.</summary>
    public static string UrlEncode(string value)
    {
        var bytes = Encoding.UTF8.GetBytes(value);
        var text = new StringBuilder(bytes.Length * 3);
        foreach (var b in bytes)
            text.Append('%').Append(b.ToString("x2", CultureInfo.InvariantCulture));
        return text.ToString();
    }

    /// <summary>
    /// Performs the request. A POST body is written before this returns (the worker thread blocks meanwhile);
    /// the response is then received on a pool thread. Every failure reaches the callback as -1, exactly once.
    /// </summary>
    /// <exception cref="InvalidOperationException">The request was already started.</exception>
    public void Start()
    {
        if (Interlocked.Exchange(ref _started, 1) == 1)
            throw new InvalidOperationException("an HTTPRequest is started once");
        try
        {
            _deadline = new HttpDeadline(TimeSpan.FromMilliseconds(timeout));
            request = new HttpRequestMessage(new HttpMethod(method), url);
            var body = method == "POST" ? PostBody() : null;
            request.Content = (HttpContent?)body ?? (contentType.Length > 0 ? new ByteArrayContent([]) : null);
            CopyHeaders(request);
            var invoker = SharedHttp.For(proxy is { host.Length: > 0 } p ? p.host + ":" + p.port.ToString(CultureInfo.InvariantCulture) : null);
            var sending = invoker.SendAsync(request, _deadline.Token);
            if (body != null) WritePostData(body, sending);
            _ = ReceiveAsync(sending);
        }
        catch (Exception e)
        {
            TextCallback(ERR_EXCEPTION, MessageOf(e));
            Abort();
        }
    }

    void AppendForm(string text)
    {
        postBuilder ??= new StringBuilder();
        if (postBuilder.Length > 0) postBuilder.Append('&');
        postBuilder.Append(text);
    }

    HTTPPostBody? PostBody()
    {
        if ((postBytes == null || postBytes.Length == 0) && postBuilder is { Length: > 0 })
            postBytes = Encoding.UTF8.GetBytes(postBuilder.ToString());
        return postBytes is { Length: > 0 } ? new HTTPPostBody(postBytes) : null;
    }

    void CopyHeaders(HttpRequestMessage message)
    {
        foreach (var (name, value) in headers)
        {
            if (message.Headers.TryAddWithoutValidation(name, value)) continue;
            // a content header (Content-Language, …) belongs to the body
            message.Content ??= new ByteArrayContent([]);
            message.Content.Headers.Remove(name);
            message.Content.Headers.TryAddWithoutValidation(name, value);
        }
        if (contentType.Length > 0 && message.Content != null)
        {
            message.Content.Headers.Remove("Content-Type");
            message.Content.Headers.TryAddWithoutValidation("Content-Type", contentType);
        }
    }

    // HttpClient writes the body as part of sending, so the body step is over when the stack has taken the
    // bytes, or failed when sending ends first: a connection that cannot be opened is a body-write failure
    void WritePostData(HTTPPostBody body, Task<HttpResponseMessage> sending)
    {
        Task.WhenAny(body.Written, sending).GetAwaiter().GetResult();
        if (body.Written.IsCompleted || !(sending.IsFaulted || sending.IsCanceled)) return;
        var error = sending.Exception?.InnerException ?? new TaskCanceledException();
        OnBodyWriteError();
        // a warning, not an error: the error reporter posts errors, and a report that cannot be posted must not
        // raise another report
        Log.Warning("HttpRequest " + method + " " + url + " failed: " + MessageOf(error));
        // a refused connection is said as such by the line above, not as a time-out
        if (_deadline!.TimedOut(error)) Log.Info("HttpRequest  Time  Out ");
        ExceptionDispatchInfo.Capture(error).Throw();
    }

    /// <summary>Hook of the red-packet client: the body could not be written; runs before the failure is logged.</summary>
    protected virtual void OnBodyWriteError()
    {
    }

    // cancels whatever of the exchange still runs and releases the request and its connection
    void Abort()
    {
        _deadline?.Cancel();
        _deadline?.Dispose();
        request?.Dispose();
    }

    // read before Abort, which cancels on purpose
    string MessageOf(Exception e) => _deadline?.FailureText(e) ?? e.Message;
}
