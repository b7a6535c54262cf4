/*
 * Checks the published metrics from outside, by scraping the metrics port over HTTP before and
 * after real requests. The fixture's server is shared by the whole class and its counters only add
 * up, so tests compare two scrapes instead of expecting absolute values. Cases that need other
 * settings or a second set of counters start a server of their own beside it.
 */
using System.Net;
using System.Text;
using PacketTiles.Protocol;
using PacketTiles.Server.Tests.Infrastructure;

namespace PacketTiles.Server.Tests;

/// <summary>A server with its metrics on a loopback port of their own, taking one report per address.</summary>
public sealed class MeteredServer : ServerFixture<SqliteDatabase>
{
    /// <summary>
    /// Chosen when the fixture is built, because the address must be in the settings before the
    /// server starts.
    /// </summary>
    public int MetricsPort { get; } = LoopbackPort.Free();

    /// <summary>
    /// The main port is 0 in the options, so the real one is known only from the running server.
    /// </summary>
    public int ServerPort => new Uri(Server.BaseUrl).Port;

    /// <summary>
    /// The base settings give both report limits as 0. One report per minute with a burst of one
    /// lets a first report through and gets the next one refused.
    /// </summary>
    protected override IDictionary<string, string?> Settings()
    {
        var settings = base.Settings();
        settings["Server:MetricsUrls"] = $"http://127.0.0.1:{MetricsPort}";
        settings["Limits:ReportsPerMinutePerAddress"] = "1";
        settings["Limits:ReportBurstPerAddress"] = "1";
        return settings;
    }

    public Task<Scrape> ScrapeAsync() => Scrape.ReadAsync(MetricsPort);
}

/// <summary>
/// /metrics is served on its own port and nowhere else, whatever Host a request names; its counters follow real
/// requests once their changes are stored; two servers in one process never count each other's requests.
/// </summary>
public sealed class MetricsTests(MeteredServer fixture) : IClassFixture<MeteredServer>
{
    private const string RequestCount = "microsoft_aspnetcore_hosting_http_server_request_duration_count";

    /// <summary>
    /// The flag in the third column sends a Host header naming the other port. The expected status
    /// doesn't change with it, so the port the connection came in on decides, not what the request
    /// claims.
    /// </summary>
    [Theory]
    [InlineData(true, "/metrics", false, HttpStatusCode.OK)]
    [InlineData(true, "/metrics", true, HttpStatusCode.OK)]
    [InlineData(false, "/metrics", false, HttpStatusCode.NotFound)]
    [InlineData(false, "/metrics", true, HttpStatusCode.NotFound)]
    [InlineData(true, "/health", false, HttpStatusCode.NotFound)]
    [InlineData(true, "/console/", false, HttpStatusCode.NotFound)]
    [InlineData(true, "/reward/login", false, HttpStatusCode.NotFound)]
    public async Task Metrics_are_served_on_their_own_port_only_whatever_the_host_says(bool metricsPort, string path, bool hostNamesTheOther,
        HttpStatusCode expected)
    {
        int port = metricsPort ? fixture.MetricsPort : fixture.ServerPort;
        int other = metricsPort ? fixture.ServerPort : fixture.MetricsPort;
        using var http = new HttpClient();
        using var request = new HttpRequestMessage(HttpMethod.Get, $"http://127.0.0.1:{port}{path}");
        if (hostNamesTheOther)
        {
            // The connection still goes to the port in the URL; only the header names the other
            // one.
            request.Headers.Host = $"127.0.0.1:{other}";
        }
        using var response = await http.SendAsync(request);
        Assert.Equal(expected, response.StatusCode);
        if (expected == HttpStatusCode.OK)
        {
            Assert.Contains("packettiles_packets_granted_total", await response.Content.ReadAsStringAsync());
        }
    }

    [Fact]
    public async Task Counters_move_with_the_requests_once_their_changes_are_stored()
    {
        var before = await fixture.ScrapeAsync();
        // Two packets of 1.50 make 3.00 yuan, enough for the cash-out amount of 1 yuan, so no
        // attempt below fails for lack of money.
        var device = await fixture.NewPlayerWithPacketsAsync(2);
        Assert.True((await device.CashOutAsync()).Json.GetProperty("isCash").GetBoolean());
        // The same request again still answers true, but it is counted as repeated and not as a
        // second accepted cash-out. The other name and the short phone number then give the two
        // refusals.
        Assert.True((await device.CashOutAsync()).Json.GetProperty("isCash").GetBoolean());
        Assert.False((await device.CashOutAsync(name: "李四")).Json.GetProperty("isCash").GetBoolean());
        Assert.False((await device.CashOutAsync(phone: "123")).Json.GetProperty("isCash").GetBoolean());
        var report = ReportFraming.Frame(Encoding.UTF8.GetBytes("NullReferenceException at Board.Move"));
        Assert.Equal(HttpStatusCode.NoContent, await PostReportAsync(report));
        // The first report used up the burst of one, so the same body is now refused with 429.
        // This is the one refusal expected in packettiles_refused_total.
        Assert.Equal(HttpStatusCode.TooManyRequests, await PostReportAsync(report));
        var after = await fixture.ScrapeAsync();

        // The change between the two scrapes, which leaves out whatever other tests of the class
        // have counted.
        double Moved(string name, params string[] labels) => after[name, labels] - before[name, labels];
        Assert.Equal(2, Moved("packettiles_packets_granted_total"));
        Assert.Equal(2, Moved("packettiles_packets_opened_total"));
        foreach (var outcome in new[] { "accepted", "repeated", "payee_refused", "form_refused" })
        {
            Assert.True(Moved("packettiles_cashouts_total", "outcome=" + outcome) == 1, outcome);
        }
        Assert.Equal(0, Moved("packettiles_cashouts_total", "outcome=not_enough"));
        Assert.Equal(1, Moved("packettiles_reports_stored_total", "kind=error"));
        // Only the text inside the frame is counted, not the bytes the framing adds. The text is
        // ASCII, so its 36 characters are 36 bytes.
        Assert.Equal("NullReferenceException at Board.Move".Length, Moved("packettiles_report_bytes_total"));
        Assert.Equal(1, Moved("packettiles_refused_total"));
        Assert.Equal(2, Moved(RequestCount, "http_route=/reward/cash/v2", "http_response_status_code=200"));
        Assert.Equal(4, Moved(RequestCount, "http_route=/reward/cash/trigger/v2", "http_response_status_code=200"));
        // A refused report is still a finished request and is counted under its route with its
        // status.
        Assert.Equal(1, Moved(RequestCount, "http_route=/MusicError", "http_response_status_code=429"));
        // every change above was a commit of the writer, answered after a sync of the log
        Assert.True(Moved("packettiles_writer_batch_changes_sum") >= 9);
        // Only lower bounds hold here, since changes that wait together can share a commit, and
        // how many do depends on timing.
        Assert.True(Moved("packettiles_writer_commit_seconds_count") >= 1);
        Assert.True(Moved("packettiles_sqlite_sync_seconds_count") >= 1);
    }

    [Theory]
    [InlineData("microsoft_aspnetcore_hosting_http_server_request_duration_count", true)]
    [InlineData("microsoft_aspnetcore_server_kestrel_kestrel_connection_duration_count", true)]
    [InlineData("microsoft_aspnetcore_hosting_http_server_active_requests", false)]
    [InlineData("microsoft_aspnetcore_memorypool_aspnetcore_memory_pool_rented", false)]
    [InlineData("microsoft_aspnetcore_routing_aspnetcore_routing_match_attempts", false)]
    [InlineData("microsoft_aspnetcore_ratelimiting_aspnetcore_rate_limiting_requests", false)]
    public async Task Meters_measured_on_every_request_but_its_duration_are_not_published(string series, bool published)
    {
        // A request is served first, so a series missing from the scrape is missing because it
        // isn't published, not because nothing was measured.
        Assert.Equal(HttpStatusCode.OK, (await fixture.NewDevice().LoginAsync()).Status);
        Assert.Equal(published, (await fixture.ScrapeAsync()).Has(series));
    }

    [Fact]
    public async Task Two_servers_in_one_process_count_only_their_own_requests()
    {
        // It must be running while the logins are counted, otherwise there would be no second set
        // of counters for them to leak into.
        await using var other = await MeteredServerBeside.StartAsync();
        var before = await fixture.ScrapeAsync();
        for (int i = 0; i < 3; i++)
        {
            Assert.Equal(HttpStatusCode.OK, (await fixture.NewDevice().LoginAsync()).Status);
        }
        var after = await fixture.ScrapeAsync();
        var others = await Scrape.ReadAsync(other.MetricsPort);
        Assert.Equal(3, after[RequestCount, "http_route=/reward/login"] - before[RequestCount, "http_route=/reward/login"]);
        // This server is new and no login was sent to it, so its absolute value is checked without
        // an earlier scrape.
        Assert.Equal(0, others[RequestCount, "http_route=/reward/login"]);
    }

    [Fact]
    public async Task Given_allowed_hosts_still_let_the_metrics_address_be_scraped_and_no_other_host()
    {
        // The list names neither the loopback address nor the metrics port, yet the scrape below
        // must succeed.
        await using var other = await MeteredServerBeside.StartAsync(settings => settings["AllowedHosts"] = "game.example.com");
        using var http = new HttpClient();
        using var scrape = await http.GetAsync($"http://127.0.0.1:{other.MetricsPort}/metrics");
        Assert.Equal(HttpStatusCode.OK, scrape.StatusCode);
        // On the main port the list does apply: the connection is the same loopback one, and the
        // Host header alone leads to the 400.
        using var forged = new HttpRequestMessage(HttpMethod.Get, other.Server.BaseUrl + "/health");
        forged.Headers.Host = "attacker.example.com";
        Assert.Equal(HttpStatusCode.BadRequest, (await http.SendAsync(forged)).StatusCode);
    }

    /// <summary>
    /// In turn: the server's own port, the same port hidden behind another address in a list, port
    /// 0, which names no fixed port, and a text that is no address at all.
    /// </summary>
    [Theory]
    [InlineData("http://127.0.0.1:{port}")]
    [InlineData("http://127.0.0.1:9;http://127.0.0.1:{port}")]
    [InlineData("http://127.0.0.1:0")]
    [InlineData("metrics")]
    public async Task A_metrics_address_without_a_port_of_its_own_refuses_the_start(string metricsUrls)
    {
        int port = LoopbackPort.Free();
        var settings = TestServers.Settings();
        settings["Server:MetricsUrls"] = metricsUrls.Replace("{port}", port.ToString(System.Globalization.CultureInfo.InvariantCulture));
        var database = new SqliteDatabase();
        await database.InitializeAsync();
        try
        {
            // The options are built here because TestServers asks for port 0, while the clash
            // needs a main port known in advance. The same number goes into Urls and into the
            // metrics setting.
            var refused = await Assert.ThrowsAsync<InvalidOperationException>(() => ServerHost.StartAsync(new ServerHostOptions
            {
                DataDir = database.DataDir,
                Urls = $"http://127.0.0.1:{port}",
                Settings = new Dictionary<string, string?>(settings),
            }));
            // The message has to name the setting, so that whoever starts the server can tell
            // which one to correct.
            Assert.Contains("Server:MetricsUrls", refused.Message);
        }
        finally
        {
            await database.DisposeAsync();
        }
    }

    /// <summary>
    /// Expects a body that is already framed. It goes through the fixture's client, so all reports
    /// come from one address and share its limit.
    /// </summary>
    private async Task<HttpStatusCode> PostReportAsync(byte[] body)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, "/MusicError") { Content = new ByteArrayContent(body) };
        using var response = await fixture.Http.SendAsync(request);
        return response.StatusCode;
    }
}

/// <summary>A second server in this process on a database of its own, with its metrics on a port of its own.</summary>
internal sealed class MeteredServerBeside(SqliteDatabase database, RunningServer server, int metricsPort) : IAsyncDisposable
{
    public RunningServer Server { get; } = server;

    public int MetricsPort { get; } = metricsPort;

    public static async Task<MeteredServerBeside> StartAsync(Action<IDictionary<string, string?>>? adjust = null)
    {
        var database = new SqliteDatabase();
        await database.InitializeAsync();
        int metricsPort = LoopbackPort.Free();
        var settings = TestServers.Settings();
        settings["Server:MetricsUrls"] = $"http://127.0.0.1:{metricsPort}";
        // Runs last, so a caller can add settings or replace any set above, the metrics address
        // included.
        adjust?.Invoke(settings);
        try
        {
            return new MeteredServerBeside(database, await TestServers.StartAsync(database, database.DataDir, new TestClock(), settings), metricsPort);
        }
        catch
        {
            // After a failed start there is no instance for the caller to dispose, so the database
            // is released here and the error passed on.
            await database.DisposeAsync();
            throw;
        }
    }

    public async ValueTask DisposeAsync()
    {
        // The server stops first, because it may still be using the database until then.
        await Server.StopAsync();
        await database.DisposeAsync();
    }
}
