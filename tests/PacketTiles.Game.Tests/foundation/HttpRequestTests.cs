/*
 * Drives HTTPRequest over real sockets and compares what its callback receives with what the
 * loopback server recorded. xUnit builds a new instance for each test, so the run, the server and
 * its list of received requests are not shared between tests. HttpProbe starts a request on a
 * worker thread, waits for the first callback and then for the run's requests to settle, which is
 * what exposes a second callback. SignallingRequest adds a count of the two error hooks. Failures
 * reach the callback as status -1 with the reason in Error.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using PacketTiles.Game.Foundation;

namespace PacketTiles.Game.Tests.Foundation;

/// <summary>The app-level client against a real loopback Kestrel.</summary>
public sealed class HttpRequestTests : IAsyncLifetime
{
    /// <summary>
    /// Created with the test instance, so it exists before InitializeAsync starts the server.
    /// </summary>
    readonly TestRun _run = new();
    /// <summary>
    /// Null until InitializeAsync has finished; xUnit awaits that before it enters a test body.
    /// </summary>
    HttpLoopbackServer _server = null!;

    public async Task InitializeAsync() => _server = await HttpLoopbackServer.StartAsync();

    /// <summary>
    /// Tears down in the reverse order of the set-up: the server first, then the run.
    /// </summary>
    public async Task DisposeAsync()
    {
        await _server.DisposeAsync();
        _run.Dispose();
    }

    [Fact]
    public async Task A_post_with_raw_bytes_sends_exactly_them_with_their_length_and_no_content_type()
    {
        _server.Answer("/raw", 200, "ok"u8.ToArray());
        // The zeros and the 255 would expose a body that is cut at a zero or passed through a text
        // encoding; the eight bytes must give a Content-Length of "8".
        var body = new byte[] { 1, 2, 3, 0, 0, 0, 0, 255 };
        var probe = new HttpProbe();
        // The method is given in lower case, yet the server must see "POST".
        var request = new HTTPRequest(_server.Url("/raw"), "post", 5000, probe.Callback);
        request.SetPostBytes(body);

        var response = await probe.Run(request);

        var received = Assert.Single(_server.Received);
        Assert.Equal("POST", received.Method);
        Assert.Equal(body, received.Body);
        Assert.Equal("8", received.Headers["Content-Length"]);
        // ContentType was never set on the request, and no default may be filled in for it.
        Assert.False(received.Headers.ContainsKey("Content-Type"));
        Assert.Equal(200, response.StatusCode);
        Assert.Equal("ok"u8.ToArray(), response.GetResponseBytes());
        Assert.Equal("ok", response.GetResponseText());
        Assert.Equal("", response.Error);
    }

    [Fact]
    public async Task A_200_with_an_empty_body_gives_200_and_no_bytes()
    {
        _server.Answer("/empty", 200);

        var response = await new HttpProbe().RunNew(_server.Url("/empty"), "GET", 5000);

        Assert.Equal(200, response.StatusCode);
        Assert.Empty(response.GetResponseBytes());
        Assert.Equal("", response.Error);
        // With an empty body the text is null while the byte array is empty but not null, so
        // callers have to treat the two differently.
        Assert.Null(response.GetResponseText());
    }

    [Fact]
    public async Task A_204_gives_204_no_bytes_and_an_empty_text_through_the_text_form()
    {
        using var log = new LogCapture();
        var probe = new HttpProbe();
        var request = new SignallingRequest(probe.Callback, _server.Url("/nothing"), "POST", 5000);
        request.SetPostBytes("x"u8.ToArray());

        var response = await probe.Run(request);

        Assert.Equal(204, response.StatusCode);
        Assert.Empty(response.GetResponseBytes());
        Assert.Equal("", response.Error);
        // The text form gets an empty string here, not null: the line ends right after "content:".
        Assert.Contains("Handle Http Callback, code:204 content:", log.Texts(_ => true));
        // A 204 is a success, so neither the body-write hook nor a text callback with
        // ERR_EXCEPTION may have run.
        Assert.Equal(0, request.Signals);
    }

    // a reply is read up to the limit and no further, whether its length is announced or not
    [Theory]
    [InlineData(ReplyBody.MaxBytes, true)]
    [InlineData(ReplyBody.MaxBytes, false)]
    [InlineData(ReplyBody.MaxBytes + 1, true)]
    [InlineData(ReplyBody.MaxBytes + 1, false)]
    public async Task A_reply_larger_than_the_game_reads_fails_with_a_short_text(int size, bool announced)
    {
        var body = new byte[size];
        _server.Answer("/large", http =>
        {
            // Without an announced length Kestrel sends the reply in chunks, so the client cannot
            // reject it from a header and has to count the bytes as they come.
            if (announced) http.Response.ContentLength = size;
            return http.Response.Body.WriteAsync(body).AsTask();
        });
        using var log = new LogCapture();

        var response = await new HttpProbe().RunNew(_server.Url("/large"), "GET", 5000);

        // The limit is inclusive: exactly MaxBytes is delivered whole, and one byte more fails.
        if (size <= ReplyBody.MaxBytes)
        {
            Assert.Equal((200, size), (response.StatusCode, response.GetResponseBytes().Length));
            return;
        }
        // The server answered 200, but an oversized reply is reported as a failure and the part
        // already read is not handed out.
        Assert.Equal(HTTPRequest.ERR_EXCEPTION, response.StatusCode);
        Assert.Empty(response.GetResponseBytes());
        Assert.EndsWith($"larger than the {ReplyBody.MaxBytes} bytes the game reads", response.Error);
        Assert.Contains(log.Texts(_ => true), line => line == "Handle Http Callback, code:-1 content:" + response.Error);
    }

    [Fact]
    public async Task A_404_gives_minus_one_and_an_error_text()
    {
        _server.Answer("/missing", 404, "not here"u8.ToArray());

        var response = await new HttpProbe().RunNew(_server.Url("/missing"), "GET", 5000);

        // The HTTP status does not reach StatusCode on an error reply; 404 survives only in the
        // error text, and the server's "not here" body is dropped.
        Assert.Equal(HTTPRequest.ERR_EXCEPTION, response.StatusCode);
        Assert.Contains("404", response.Error);
        Assert.Empty(response.GetResponseBytes());
    }

    // a refused connection and one that is not made in time both fail in the body write; only the second is a time-out
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task A_post_whose_connection_fails_fails_in_the_body_write_with_one_callback_and_says_why(bool timesOut)
    {
        using var log = new LogCapture();
        // a proxy that takes the connection and never answers: the tunnel to an https address is never made
        using var silentProxy = new TcpListener(IPAddress.Loopback, 0);
        // No accept call is needed: the system completes the connection from the listener's
        // backlog, and then nothing ever replies.
        silentProxy.Start();
        var url = timesOut ? "https://reports.example/report" : UnreachableUrl();
        var probe = new HttpProbe();
        // 300 ms keeps the silent case short, while 5000 ms leaves a refusal time to arrive before
        // the time-out could hide it.
        var request = new SignallingRequest(probe.Callback, url, "POST", timesOut ? 300 : 5000);
        // The port was chosen by the system, so it is read only after Start.
        if (timesOut) request.SetProxy("127.0.0.1", ((IPEndPoint)silentProxy.LocalEndpoint).Port);
        request.SetPostBytes("report"u8.ToArray());

        var response = await probe.Run(request);

        Assert.Equal(-1, response.StatusCode);
        Assert.Contains(timesOut ? "timed out after 300 ms" : "refused", response.Error);
        // Keeps only the request's own lines, so that their number and order can be compared
        // exactly.
        var lines = log.Texts(t => t.StartsWith("HttpRequest", StringComparison.Ordinal) || t.StartsWith("Handle Http Callback", StringComparison.Ordinal));
        // A refusal logs the failure and then the callback line; a time-out logs one more line
        // between these two, making three.
        string[] said = ["HttpRequest POST " + url + " failed: " + response.Error, .. timesOut ? new[] { "HttpRequest  Time  Out " } : []];
        Assert.Equal([.. said, "Handle Http Callback, code:-1 content:" + response.Error], lines);
        // the red-packet client's error handler runs once from the body write and once from the -1 report
        Assert.Equal(2, request.Signals);
    }

    [Fact]
    public async Task An_unreachable_host_fails_a_get_in_the_response_path()
    {
        using var log = new LogCapture();
        var probe = new HttpProbe();
        var request = new SignallingRequest(probe.Callback, UnreachableUrl(), "GET", 5000);

        var response = await probe.Run(request);

        Assert.Equal(-1, response.StatusCode);
        Assert.DoesNotContain("HttpRequest  Time  Out ", log.Texts(_ => true));
        // A GET has no body to write, so only the -1 report signals: one, against two for a failed
        // POST.
        Assert.Equal(1, request.Signals);
    }

    [Fact]
    public async Task An_address_that_cannot_be_parsed_is_a_failure_like_the_others()
    {
        // The bad address must not throw from the constructor or from Start, since either
        // exception would surface here instead of a response.
        var response = await new HttpProbe().RunNew("not an address", "GET", 5000);

        Assert.Equal(-1, response.StatusCode);
        Assert.NotEqual("", response.Error);
    }

    [Fact]
    public async Task A_server_slower_than_the_time_out_is_a_failure()
    {
        _server.Answer("/slow", async http =>
        {
            // The delay is ten times the client's time-out; RequestAborted ends it once the client
            // hangs up, so the handler does not linger into the server's shutdown.
            await Task.Delay(3000, http.RequestAborted);
            http.Response.StatusCode = 200;
        });

        var response = await new HttpProbe().RunNew(_server.Url("/slow"), "GET", 300);

        Assert.Equal(-1, response.StatusCode);
        Assert.Contains("300 ms", response.Error);
    }

    [Fact]
    public async Task A_large_body_is_read_whole()
    {
        // The cast keeps the low eight bits, so index 37 gives 259 and is stored as 3. The odd
        // length does not fall on a buffer boundary, which exercises a partly filled last read.
        var big = Enumerable.Range(0, 100_003).Select(i => (byte)(i * 7)).ToArray();
        _server.Answer("/big", 200, big);

        var response = await new HttpProbe().RunNew(_server.Url("/big"), "GET", 5000);

        Assert.Equal(big, response.GetResponseBytes());
    }

    [Fact]
    public async Task A_head_reports_the_content_length_as_text()
    {
        // A HEAD reply may announce a length without sending a body, so nothing is written here.
        _server.Answer("/head", http =>
        {
            http.Response.StatusCode = 200;
            http.Response.ContentLength = 1234;
            return Task.CompletedTask;
        });

        var response = await new HttpProbe().RunNew(_server.Url("/head"), "head", 5000);

        Assert.Equal("HEAD", _server.Received.Single().Method);
        Assert.Equal(200, response.StatusCode);
        // For a HEAD the Error field carries the content length even though the request succeeded,
        // so a non-empty Error alone does not mean failure.
        Assert.Equal("1234", response.Error);
        Assert.Empty(response.GetResponseBytes());
    }

    [Fact]
    public async Task Form_pairs_are_url_encoded_and_joined_and_headers_and_content_type_are_sent()
    {
        var probe = new HttpProbe();
        var request = new HTTPRequest(_server.Url("/form"), "POST", 5000, probe.Callback) { ContentType = "application/x-www-form-urlencoded" };
        // The same pair is added twice on purpose: both must be sent, so pairs are not keyed by
        // name.
        request.AddPostData("k", "v");
        request.AddPostData("k", "v");
        request.SetPostData("raw=1");
        // The last value wins and names match regardless of case. Had several been sent, the
        // server would have joined them with commas and the check for "third" would fail.
        request.AddHeader("deviceudid", "first");
        request.AddHeader("deviceudid", "second");
        request.AddHeader("DeviceUDID", "third");

        await probe.Run(request);

        var received = _server.Received.Single();
        // Only the values are encoded: "v" is byte 0x76 and becomes %76, while the keys stay plain
        // and the raw text is appended untouched after the pairs.
        Assert.Equal("k=%76&k=%76&raw=1", Encoding.UTF8.GetString(received.Body));
        Assert.Equal("application/x-www-form-urlencoded", received.Headers["Content-Type"]);
        Assert.Equal("third", received.Headers["deviceudid"]);
    }

    [Fact]
    public async Task Raw_bytes_take_precedence_over_the_form_body()
    {
        var probe = new HttpProbe();
        var request = new HTTPRequest(_server.Url("/both"), "POST", 5000, probe.Callback);
        request.AddPostData("k", "v");
        request.SetPostBytes([42]);

        await probe.Run(request);

        // The form pair is left out altogether, not put before or after the byte.
        Assert.Equal([42], _server.Received.Single().Body);
    }

    [Fact]
    public async Task A_post_without_a_body_sends_none()
    {
        await new HttpProbe().RunNew(_server.Url("/bare"), "POST", 5000);

        Assert.Empty(_server.Received.Single().Body);
        Assert.False(_server.Received.Single().Headers.ContainsKey("Content-Type"));
    }

    [Fact]
    public async Task A_request_through_a_proxy_reaches_the_proxy_with_the_full_address()
    {
        var port = new Uri(_server.BaseUrl).Port;
        var probe = new HttpProbe();
        // This host name is never looked up: for plain http the client connects to the proxy and
        // sends it the full address. The loopback server plays the proxy and, having no answer set
        // for /event, replies 204.
        var request = new HTTPRequest("http://reports.example/event", "GET", 5000, probe.Callback);
        request.SetProxy("127.0.0.1", port);

        var response = await probe.Run(request);

        Assert.Equal(204, response.StatusCode);
        var received = _server.Received.Single();
        Assert.Equal("reports.example", received.Host);
        Assert.Equal("/event", received.Path);
    }

    [Fact]
    public async Task A_callback_that_throws_is_logged_and_not_called_again()
    {
        _server.Answer("/ok", 200, [1]);
        // Raised on the request's thread, hence the interlocked increment, and read only after the
        // request has settled.
        var calls = 0;
        var request = new HTTPRequest(_server.Url("/ok"), "GET", 5000, _ =>
        {
            Interlocked.Increment(ref calls);
            throw new InvalidOperationException("listener broke");
        });

        await Task.Run(request.Start);
        // the request counts until its callback has returned
        await GameRun.Current.Requests.Settled();

        // Treating the callback's own exception as a request failure would report it through the
        // same callback and make this 2.
        Assert.Equal(1, calls);
    }

    [Fact]
    public void A_request_is_started_once()
    {
        // A null callback is accepted, and the short time-out bounds the attempt whose result
        // nobody reads.
        var request = new HTTPRequest(UnreachableUrl(), "GET", 100, null);
        request.Start();

        // Unlike a network failure, a second Start throws straight to its caller.
        Assert.Throws<InvalidOperationException>(request.Start);
    }

    /// <summary>
    /// Letters and marks that URLs allow unescaped are encoded too. A character outside ASCII gives
    /// one group for each UTF-8 byte: 红 is E7 BA A2, so three groups.
    /// </summary>
    [Theory]
    [InlineData("a b", "%61%20%62")]
    [InlineData("", "")]
    [InlineData("红", "%e7%ba%a2")]
    [InlineData("A-z~", "%41%2d%7a%7e")]
    public void UrlEncode_writes_every_byte_as_percent_and_lower_case_hex(string text, string expected) =>
        Assert.Equal(expected, HTTPRequest.UrlEncode(text));

    internal static string UnreachableUrl()
    {
        // a port that was free a moment ago refuses the connection
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        // Read before Stop, because a stopped listener no longer reports the port it was given.
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return $"http://127.0.0.1:{port}/report";
    }

    /// <summary>The red-packet client's shape: counts its error signals through the two hooks.</summary>
    sealed class SignallingRequest(Action<HTTPResponse> callback, string url, string method, int timeout) : HTTPRequest(url, method, timeout, callback)
    {
        /// <summary>
        /// Raised from the request's threads and read by the test, hence the interlocked and
        /// volatile access.
        /// </summary>
        int _signals;

        public int Signals => Volatile.Read(ref _signals);

        protected override void OnTextCallback(int code, string content)
        {
            // Successful replies pass through this hook too, so only the failure code counts.
            if (code == ERR_EXCEPTION) Interlocked.Increment(ref _signals);
        }

        protected override void OnBodyWriteError() => Interlocked.Increment(ref _signals);
    }
}

/// <summary>Takes the callbacks of one request, starts it on a worker thread as its callers do, and waits for its one callback.</summary>
public sealed class HttpProbe
{
    /// <summary>
    /// Keeps every response, not just the first, and is locked because callbacks come from other
    /// threads.
    /// </summary>
    readonly List<HTTPResponse> _responses = new();
    /// <summary>
    /// Completes once, so a probe serves a single request. The option keeps the waiting test from
    /// resuming inside Callback, before that has returned.
    /// </summary>
    readonly TaskCompletionSource<HTTPResponse> _first = new(TaskCreationOptions.RunContinuationsAsynchronously);

    public void Callback(HTTPResponse response)
    {
        lock (_responses) _responses.Add(response);
        // The Try form lets a second callback pass without throwing here; Run then finds two
        // entries in the list and fails.
        _first.TrySetResult(response);
    }

    public Task<HTTPResponse> RunNew(string url, string method, int timeout) => Run(new HTTPRequest(url, method, timeout, Callback));

    public async Task<HTTPResponse> Run(HTTPRequest request)
    {
        await Task.Run(request.Start);
        // The bound exceeds the time-outs used here, so a callback that never comes fails the test
        // instead of hanging it.
        var response = await _first.Task.WaitAsync(TimeSpan.FromSeconds(15));
        // the request counts until its callback has returned: a second one would come before that
        await GameRun.Current.Requests.Settled();
        lock (_responses) Assert.Single(_responses);
        return response;
    }
}
