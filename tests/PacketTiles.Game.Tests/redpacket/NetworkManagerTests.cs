/*
 * Sends requests through NetworkManager to loopback servers and checks what reaches the wire and
 * what comes back to the main thread. A completed reply first waits in the dispatcher's queue, a
 * stepped frame moves it to the message buffer, and HasBufferedMessage and GetBufferedMessage take
 * it out; failures run errorHandlerAction instead. Replies arrive in real time while frames
 * advance only on Step, so the tests either step until all is quiet with Settle or hold the frames
 * still with WaitForQueued. The run must exist before NetworkManager.Init, and Init must come
 * before any request.
 */
using System.Globalization;
using System.Net;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using System.Text;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;
using PacketTiles.Game.Config;
using PacketTiles.Game.Foundation;
using PacketTiles.Game.RedPacket.Net;
using PacketTiles.Game.Tests.Foundation;
using PacketTiles.Protocol;
using PacketTiles.Runtime;
using RedPacketDispatcher = PacketTiles.Game.RedPacket.Net.MainThreadDispatcher;

namespace PacketTiles.Game.Tests.RedPacket;

/// <summary>The transport against real loopback servers, frame by frame on the main thread.</summary>
public sealed class NetworkManagerTests : IAsyncLifetime
{
    /// <summary>
    /// Read while the test object is constructed, to be compared with the thread of each handler
    /// run.
    /// </summary>
    readonly int _mainThread = Environment.CurrentManagedThreadId;
    /// <summary>
    /// Holds the thread id of each error-handler run, so one list proves both how often the
    /// handlers ran and where.
    /// </summary>
    readonly List<int> _errorRuns = new();
    TestRun _run = null!;
    HttpLoopbackServer _server = null!;

    public Task InitializeAsync()
    {
        _run = NewRun();
        NetworkManager.Init();
        NetworkManager.errorHandlerAction += () => _errorRuns.Add(Environment.CurrentManagedThreadId);
        // The server is started without an await, so setup does not move to another thread between
        // making the run and using it.
        _server = Started.Now(() => HttpLoopbackServer.StartAsync());
        return Task.CompletedTask;
    }

    public async Task DisposeAsync()
    {
        await _server.DisposeAsync();
        _run.Dispose();
    }

    // the red-packet dispatcher is made on the main thread before any request, as the controller makes it
    static TestRun NewRun()
    {
        var run = new TestRun();
        _ = RedPacketDispatcher.Instance;
        run.Step();
        return run;
    }

    // the base URL of a reward server is its address with the group; a request goes to it, "/" and the route
    string Address(string route) => RewardRoutes.Address(_server.Url(RewardRoutes.Group), route);

    /// <summary>
    /// Looked up from the current run on each use, so it follows a test that replaces the run.
    /// </summary>
    static DispatchQueue<RedPacketDispatcher> Queue => GameRun.Current.State<DispatchQueue<RedPacketDispatcher>>();

    /// <summary>Steps frames until no request is in flight and nothing waits in the dispatcher, for 10 s of real time at most.</summary>
    void Settle()
    {
        var until = DateTime.UtcNow.AddSeconds(10);
        // Both counts matter: a reply that has arrived still needs a frame to leave the queue. The
        // short sleep gives the network real time between frames.
        while (_run.Run.Requests.Count > 0 || Queue.Count > 0)
        {
            if (DateTime.UtcNow > until) throw new TimeoutException("still in flight after 10 s: " + string.Join(", ", _run.Run.Requests.Describe()));
            Thread.Sleep(2);
            _run.Step();
        }
    }

    List<Message> TakeAll()
    {
        var taken = new List<Message>();
        while (NetworkManager.HasBufferedMessage()) taken.Add(NetworkManager.GetBufferedMessage()!);
        return taken;
    }

    /// <summary>
    /// The last payload is 39,998 letters and two quotes, 40,000 bytes, which go out as 40,004 with
    /// the four zero bytes.
    /// </summary>
    public static TheoryData<string> Payloads =>
    [
        "{}",
        """{"cashNum":30,"aliPayAccount":"zhang@example.com","phoneNumber":"13812345678","realName":"张三"}""",
        "\"" + new string('j', 39_998) + "\"",
    ];

    [Theory]
    [MemberData(nameof(Payloads))]
    public async Task A_request_is_a_post_of_the_json_and_four_zero_bytes_with_both_headers_and_no_content_type(string json)
    {
        var payload = Encoding.UTF8.GetBytes(json);

        NetworkManager.SendMessage(Address(RewardRoutes.CashTrigger), RewardRoutes.CashTrigger, payload, 5000);

        Assert.Equal(1, _run.Run.Requests.Count);
        var received = (await _server.WaitFor(1)).Single();
        Assert.Equal(("POST", "/reward/cash/trigger/v2"), (received.Method, received.Path));
        Assert.Equal([.. payload, 0, 0, 0, 0], received.Body);
        // The length counts the four zero bytes: "{}" is announced as 6.
        Assert.Equal((payload.Length + 4).ToString(CultureInfo.InvariantCulture), received.Headers["Content-Length"]);
        Assert.False(received.Headers.ContainsKey("Content-Type"));
        Assert.Equal(AppConfig.Instance.applicationID, received.Headers["gamePackage"]);
        Assert.NotEqual("", received.Headers["gamePackage"]);
        Assert.Equal(NetworkManager.GetUDID(), received.Headers["deviceudid"]);
        // Lets the reply come in before the server and the run are disposed.
        Settle();
    }

    /// <summary>One way a request can end: what the server does and what the main loop then holds.</summary>
    public sealed record Outcome(string Name, Func<HttpContext, Task>? Answer, int Timeout, string[] Payloads, int ErrorRuns)
    {
        public override string ToString() => Name;
    }

    public static TheoryData<Outcome> Outcomes =>
    [
        new("200 with a body: one message", Answer(200, "{}"), 5000, ["{}"], 0),
        new("200 with an empty body: nothing at all", Answer(200, ""), 5000, [], 0),
        new("another success status: nothing at all", Answer(204, ""), 5000, [], 0),
        new("an error status: the handlers once", Answer(404, "{}"), 5000, [], 1),
        new("slower than the time-out: the handlers once", async http => await Task.Delay(3000, http.RequestAborted), 300, [], 1),
        // the connection fails while the body is being written, which signals once more than the -1 itself
        new("a refused connection: the handlers twice", null, 5000, [], 2),
    ];

    static Func<HttpContext, Task> Answer(int status, string body) => async http =>
    {
        http.Response.StatusCode = status;
        await http.Response.WriteAsync(body);
    };

    [Theory]
    [MemberData(nameof(Outcomes))]
    public void Each_outcome_reaches_the_main_loop_as_a_message_or_as_error_handler_runs(Outcome outcome)
    {
        var url = outcome.Answer == null ? HttpRequestTests.UnreachableUrl() : Address(RewardRoutes.Login);
        if (outcome.Answer != null) _server.Answer("/reward/login", outcome.Answer);

        NetworkManager.SendMessage(url, "login", "{}"u8.ToArray(), outcome.Timeout);
        Settle();

        var taken = TakeAll();
        Assert.All(taken, m => Assert.Equal("login", m.Type));
        Assert.Equal(outcome.Payloads, taken.Select(m => Encoding.UTF8.GetString(m.Payload)));
        // Compares count and thread at once: two expected runs mean a list of the main thread's id
        // twice, and a run on a worker thread would fail it.
        Assert.Equal(Enumerable.Repeat(_mainThread, outcome.ErrorRuns), _errorRuns);
    }

    [Fact]
    public void Replies_enter_the_buffer_in_the_order_they_complete_and_one_taken_per_frame_keeps_it()
    {
        // Holds back the login's reply until that of the second request is queued, which fixes the
        // order of completion without relying on timing.
        var lookAdHandedOver = new TaskCompletionSource();
        _server.Answer("/reward/login", async http =>
        {
            await lookAdHandedOver.Task;
            await Answer(200, """{"id":7}""")(http);
        });
        _server.Answer("/reward/look/ad/v2", Answer(200, """{"hasRedPacket":true}"""));
        var taken = new List<(int frame, string type)>();
        new GameObject("consumer").AddComponent<OnePerFrame>(c => c.Taken = taken);

        NetworkManager.SendMessage(Address(RewardRoutes.Login), "login", "{}"u8.ToArray(), 5000);
        NetworkManager.SendMessage(Address(RewardRoutes.LookAd), "look/ad/v2", "{}"u8.ToArray(), 5000);
        // the second request's reply completes first; both wait in the dispatcher's queue for the same frame
        WaitForQueued(1);
        lookAdHandedOver.SetResult();
        WaitForQueued(2);
        // This one frame hands over both replies, and the consumer already takes the first in it;
        // the second waits in the buffer for the next frame.
        _run.Step();
        var handedOver = _run.World.Clock.frameCount;
        _run.Step();

        Assert.Equal([(handedOver, "look/ad/v2"), (handedOver + 1, "login")], taken);
        Assert.Equal(0, _run.Run.Requests.Count);
    }

    [Fact]
    public async Task A_self_signed_certificate_is_refused_as_a_transport_failure()
    {
        // Raised on a server thread, hence the Interlocked; it stays 0 because the handshake fails
        // before any request is handled.
        var reached = 0;
        await using var https = await SelfSignedServer(() => Interlocked.Increment(ref reached));

        NetworkManager.SendMessage(RewardRoutes.Address(https.Url + RewardRoutes.Group, RewardRoutes.Login), "login", "{}"u8.ToArray(), 5000);
        Settle();

        Assert.Empty(TakeAll());
        Assert.Equal(0, reached);
        // refused before the body went out: the body-write signal and the -1
        Assert.Equal([_mainThread, _mainThread], _errorRuns);
    }

    [Fact]
    public void A_request_before_Init_is_a_programming_error()
    {
        // The set-up of Init belongs to the run, so a fresh run without it is in the state before
        // Init. Sending then throws, while reading the buffer just finds it empty. The new run is
        // stored in the field so that DisposeAsync ends it.
        _run.Dispose();
        _run = NewRun();

        Assert.Throws<InvalidOperationException>(() => NetworkManager.SendMessage(_server.Url("/x"), "x", [], 5000));
        Assert.False(NetworkManager.HasBufferedMessage());
        Assert.Null(NetworkManager.GetBufferedMessage());
    }

    /// <summary>
    /// Unlike Settle it steps no frame, so replies pile up in the queue until the test lets one
    /// run.
    /// </summary>
    static void WaitForQueued(int count)
    {
        var until = DateTime.UtcNow.AddSeconds(10);
        while (Queue.Count < count)
        {
            if (DateTime.UtcNow > until) throw new TimeoutException("the replies were not handed over in 10 s");
            Thread.Sleep(2);
        }
    }

    sealed record HttpsServer(WebApplication App, string Url) : IAsyncDisposable
    {
        public async ValueTask DisposeAsync()
        {
            await App.StopAsync();
            await App.DisposeAsync();
        }
    }

    // Kestrel on loopback over TLS with a certificate for "localhost" that nobody vouches for
    static async Task<HttpsServer> SelfSignedServer(Action onRequest)
    {
        using var key = RSA.Create(2048);
        var request = new CertificateRequest("CN=localhost", key, HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1);
        var names = new SubjectAlternativeNameBuilder();
        names.AddDnsName("localhost");
        names.AddIpAddress(IPAddress.Loopback);
        request.CertificateExtensions.Add(names.Build());
        // Valid from a day ago to a day ahead, and made out to the host name used, so the missing
        // trust is what is left to refuse it for.
        using var made = request.CreateSelfSigned(DateTimeOffset.UtcNow.AddDays(-1), DateTimeOffset.UtcNow.AddDays(1));
        // Loaded anew from an export with its private key, because the certificate made above is
        // disposed when this method returns while the server goes on using its own.
        var certificate = X509CertificateLoader.LoadPkcs12(made.Export(X509ContentType.Pkcs12), null);

        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        // Port 0 takes any free port, so the address can be read only after StartAsync.
        builder.WebHost.UseKestrelHttpsConfiguration().UseKestrel(k => k.Listen(IPAddress.Loopback, 0, l => l.UseHttps(certificate)));
        var app = builder.Build();
        app.Run(http =>
        {
            onRequest();
            return Task.CompletedTask;
        });
        await app.StartAsync();
        // The host becomes the certificate's DNS name, and the trailing slash goes because the
        // caller appends the group's path.
        var address = app.Urls.First().Replace("127.0.0.1", "localhost", StringComparison.Ordinal);
        return new HttpsServer(app, address.TrimEnd('/'));
    }

    /// <summary>Takes one message a frame, as the controller's step does.</summary>
    sealed class OnePerFrame : Component
    {
        public List<(int frame, string type)> Taken = null!;

        protected override void Update()
        {
            // An if and not a loop: a second waiting message stays for the next frame, which is
            // what the order test measures.
            if (NetworkManager.HasBufferedMessage())
                Taken.Add((gameObject.world.Clock.frameCount, NetworkManager.GetBufferedMessage()!.Type));
        }
    }
}
