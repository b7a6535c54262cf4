/*
 * Runs EventReport and ErrorReport against a loopback server that keeps what it receives, and
 * checks framing, addresses, throttling and the layout of an error record. An ErrorReport made by
 * Reporter picks up errors from the Log once Init has run, so most tests simply log and then read
 * the collector; each closes its reporter in a finally block. The world's clock drives the
 * throttling and is advanced by hand, while waiting for posts takes real time. Where a test claims
 * that nothing more was sent, it lets the open requests settle first.
 */
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text;
using PacketTiles.Game.Config;
using PacketTiles.Game.Foundation;
using PacketTiles.Game.Platform;
using PacketTiles.Game.Tests.Foundation;
using PacketTiles.Game.Tracking;
using PacketTiles.Protocol;
using PacketTiles.Runtime;

namespace PacketTiles.Game.Tests.Tracking;

/// <summary>The two reporters against a loopback collector that records the bytes.</summary>
public sealed class ReportTests : IAsyncLifetime
{
    readonly TrackingWorld _world = new();
    HttpLoopbackServer _collector = null!;

    public async Task InitializeAsync() => _collector = await HttpLoopbackServer.StartAsync();

    public async Task DisposeAsync()
    {
        await _collector.DisposeAsync();
        _world.Dispose();
    }

    /// <summary>
    /// The two lengths lie on either side of a step in the framing: 32,763 bytes grow by 4 to
    /// 32,767, and 32,764 grow by 8 to 32,772.
    /// </summary>
    [Theory]
    [InlineData(32_763)]
    [InlineData(32_764)]
    public async Task The_collector_receives_the_framed_bytes_at_the_boundary(int length)
    {
        var report = new EventReport();
        report.Init(_collector.Url(RunAddresses.EventReportPath));
        var text = new string('e', length);

        report.SendEvent(text);

        var received = (await _collector.WaitFor(1)).Single();
        Assert.Equal("POST", received.Method);
        Assert.Equal(ReportFraming.Frame(Encoding.UTF8.GetBytes(text)), received.Body);
        // Comparing with Frame alone would not notice a change in the rule itself, so the byte
        // counts are stated separately.
        Assert.Equal(length < 32_764 ? length + 4 : length + 8, received.Body.Length);
        Assert.Equal(received.Body.Length.ToString(CultureInfo.InvariantCulture), received.Headers["Content-Length"]);
    }

    [Fact]
    public void The_reporters_post_to_the_runs_server_and_offline_to_nobody()
    {
        // The instances are fetched inside each using block, because the address they report
        // belongs to the run in force at that moment.
        using (new TestRun(server: RunAddresses.OnServer("http://127.0.0.1:6001/")))
        {
            Assert.Equal("http://127.0.0.1:6001/MusicError", ErrorReport.GetInstance().severUrl);
            Assert.Equal("http://127.0.0.1:6001/event", EventReport.GetInstance().severUrl);
        }
        using (new TestRun())
        {
            Assert.Equal("", ErrorReport.GetInstance().severUrl);
            Assert.Equal("", EventReport.GetInstance().severUrl);
        }
    }

    /// <summary>
    /// The interval counts from the latest error, sent or dropped. With 50 and 100 the third error
    /// comes 100 ms after the second, which is just enough. With 50 and 80 it comes 130 ms after
    /// the first report but only 80 ms after the dropped one, so it is dropped as well.
    /// </summary>
    [Theory]
    [InlineData(50, 150, 2)]
    [InlineData(50, 100, 2)]
    [InlineData(50, 80, 1)]
    public async Task Errors_closer_than_a_tenth_of_a_second_are_dropped_and_move_the_interval_on(int second, int third, int reports)
    {
        var report = Reporter();
        try
        {
            Log.Error("first");
            _world.Clock.Advance(TimeSpan.FromMilliseconds(second));
            Log.Error("second");
            _world.Clock.Advance(TimeSpan.FromMilliseconds(third));
            Log.Error("third");

            await _collector.WaitFor(reports);
            // WaitFor returns once the expected number has arrived; settling the rest lets a
            // surplus report show up before the comparison.
            await GameRun.Current.Requests.Settled();
            var conditions = Conditions(_collector.Received);
            // Sorted, because separate posts need not arrive in the order they were sent.
            Assert.Equal(reports == 2 ? ["first", "third"] : ["first"], conditions.Order());
        }
        finally
        {
            report.Close();
        }
    }

    [Fact]
    public async Task Warnings_and_plain_lines_never_produce_a_report()
    {
        var report = Reporter();
        try
        {
            Log.Warning("a warning");
            // The second between the lines rules out the throttle, so the silence can only come
            // from the level.
            _world.Clock.Advance(TimeSpan.FromSeconds(1));
            Log.Info("a plain line");
            _world.Clock.Advance(TimeSpan.FromSeconds(1));
            // Calls the handler without going through the Log, to show that it checks the level
            // itself.
            report.CSLogErrorHandler("called directly", "", LogLevel.Warning);
            await GameRun.Current.Requests.Settled();
            Assert.Empty(_collector.Received);

            _world.Clock.Advance(TimeSpan.FromSeconds(1));
            // The counter-check: a reporter that was not listening at all would have passed
            // everything above.
            Log.Error("an error");
            Assert.Equal(["an error"], Conditions(await _collector.WaitFor(1)));
        }
        finally
        {
            report.Close();
        }
    }

    [Fact]
    public async Task The_record_is_the_device_block_the_time_the_condition_and_the_stack_trace()
    {
        var report = Reporter();
        try
        {
            // Taken from the same clock the reporter was given, which is not advanced before
            // AddError, so both format the same moment.
            var now = _world.Clock.GetLocalNow().DateTime.ToString(CultureInfo.CurrentCulture);
            report.AddError("Something failed", "at Game.Step()\n");

            var body = (await _collector.WaitFor(1)).Single().Body;
            var text = Encoding.UTF8.GetString(body[..^4]);
            // The last four bytes are framing; they are cut off the text above and checked here to
            // be zero.
            Assert.Equal(new byte[4], body[^4..]);
            Assert.Equal("/MusicError", _collector.Received.Single().Path);
            // The layout is exact: the ErrorStackTrace label has no colon, unlike the others, and
            // the record adds a line break after the trace's own. Conditions splits on these
            // labels, so it has to follow any change.
            Assert.Equal(
                "APPIdentifier:" + AppConfig.Instance.applicationID + "\nAppVersion:" + AppConfig.Instance.version +
                "\nUDID:" + DeviceUtils.getDeviceUDID() + "\nIDFA:" + DeviceUtils.getDeviceIdfa() +
                "\nTime:" + now + "\nErrorCondition:Something failed\nErrorStackTraceat Game.Step()\n\n", text);
            Assert.Equal(report.userInfo, text[..report.userInfo.Length]);
        }
        finally
        {
            report.Close();
        }
    }

    [Fact]
    public async Task A_logged_exception_is_reported_with_its_own_stack()
    {
        var report = Reporter();
        try
        {
            try
            {
                // Thrown and caught rather than merely created, because an exception has no stack
                // trace until it is thrown. The name of this method is then looked for in the
                // report.
                throw new InvalidOperationException("broken rule");
            }
            catch (InvalidOperationException e)
            {
                Log.Error(e);
            }

            var text = Encoding.UTF8.GetString((await _collector.WaitFor(1)).Single().Body);
            Assert.Contains("\nErrorCondition:System.InvalidOperationException: broken rule\nErrorStackTrace", text);
            Assert.Contains(nameof(A_logged_exception_is_reported_with_its_own_stack), text);
        }
        finally
        {
            report.Close();
        }
    }

    [Fact]
    public async Task Without_an_endpoint_nothing_is_sent()
    {
        var report = new ErrorReport(_world.Clock);
        report.Init("");
        try
        {
            Log.Error("nowhere to go");
            // Checked right after the error without waiting: no request may even have been
            // started.
            Assert.Equal(0, GameRun.Current.Requests.Count);
            Assert.Empty(_collector.Received);
        }
        finally
        {
            report.Close();
        }
    }

    [Fact]
    public async Task A_report_that_cannot_be_sent_is_dropped_after_its_log_line_without_blocking()
    {
        using var log = new LogCapture();
        var report = new ErrorReport(_world.Clock);
        report.Init(UnreachableUrl());
        try
        {
            // Measured in real time, since a blocking call would not move the world's clock.
            var started = DateTime.UtcNow;
            Log.Error("lost on the way");
            Assert.True(DateTime.UtcNow - started < TimeSpan.FromSeconds(1));

            // The failure is reported from the background, so the log is polled for its line with
            // code -1 before the remaining requests settle.
            await WaitUntil(() => log.Texts(t => t.StartsWith("Handle Http Callback, code:-1", StringComparison.Ordinal)).Count > 0);
            await GameRun.Current.Requests.Settled();
            // the failed post's lines are warnings and plain lines, so they raise no further report
            Assert.DoesNotContain(log.Lines, l => l.level == LogLevel.Error && l.text != "lost on the way");
        }
        finally
        {
            report.Close();
        }
    }

    [Fact]
    public void Init_logs_that_the_reporter_started()
    {
        var report = new ErrorReport(_world.Clock);
        try
        {
            // Init runs inside the callback, because LogLines.Of returns the lines logged during
            // it.
            Assert.Contains("错误日志汇报系统初始化", LogLines.Of(() => report.Init(_collector.Url("/MusicError"))));
        }
        finally
        {
            report.Close();
        }
    }

    /// <summary>
    /// Gives an initialised reporter on the world's clock. It reacts to Log.Error from here on, so
    /// the caller has to close it, even when an assertion fails.
    /// </summary>
    ErrorReport Reporter()
    {
        var report = new ErrorReport(_world.Clock);
        report.Init(_collector.Url(RunAddresses.ErrorReportPath));
        return report;
    }

    /// <summary>
    /// Takes the text between the two labels. A body without the first label makes the index 1
    /// fail, so a malformed report breaks the test instead of being passed over. The framing bytes
    /// come after the stack trace and need no trimming.
    /// </summary>
    static List<string> Conditions(IEnumerable<ReceivedRequest> received) =>
        received.Select(r => Encoding.UTF8.GetString(r.Body))
            .Select(t => t.Split("\nErrorCondition:")[1].Split("\nErrorStackTrace")[0])
            .ToList();

    /// <summary>
    /// Polls every 20 ms of real time and throws after ten seconds, so that a missing log line ends
    /// the test rather than hanging it.
    /// </summary>
    static async Task WaitUntil(Func<bool> condition)
    {
        var until = DateTime.UtcNow.AddSeconds(10);
        while (!condition())
        {
            if (DateTime.UtcNow > until) throw new TimeoutException();
            await Task.Delay(20);
        }
    }

    static string UnreachableUrl()
    {
        // Port 0 lets the system pick a free port. The listener is stopped before the address is
        // returned, so a post to it finds nobody listening.
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return $"http://127.0.0.1:{port}/MusicError";
    }
}
