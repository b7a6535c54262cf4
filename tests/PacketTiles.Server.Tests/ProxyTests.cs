/*
 * Checks which forwarded headers the server believes, by sending them from loopback to differently
 * configured servers. ProxySetups starts a server the first time a test asks for a pair of setup
 * and use, keeps it for later callers and disposes them all at the end. ProxyTests sends the
 * headers through ConsoleHttp and reads the outcome from cookies, HSTS, generated addresses and
 * failure counts. Tests that guess wrongly ask for the use "guesses" and the others for "cookies",
 * so a block never reaches a sign-in.
 */
using System.Net;
using Microsoft.Extensions.DependencyInjection;
using PacketTiles.Server.OperatorConsole;
using PacketTiles.Server.Tests.Infrastructure;

namespace PacketTiles.Server.Tests;

/// <summary>
/// Servers reached by the name game.example.com, each allowing one wrong guess a minute: one that trusts the
/// loopback proxy the tests speak from, one that trusts no proxy, and one whose public base is https behind that
/// proxy. Each use gets servers of its own, since guessing blocks what a sign-in of another test needs.
/// </summary>
public sealed class ProxySetups : IAsyncLifetime
{
    public const string PublicHost = "game.example.com";
    public const string Operator = "olga";
    public const string Password = "a proxy's password";

    /// <summary>
    /// Only the settings in which the setups differ; ServerAsync lays them over the common ones, so
    /// an entry here wins. KnownProxies takes ranges and single addresses, separated by semicolons.
    /// </summary>
    private static readonly Dictionary<string, Dictionary<string, string?>> Setups = new()
    {
        ["trusting"] = new() { ["Server:KnownProxies"] = "192.0.2.0/24; 127.0.0.1" },
        ["not trusting"] = [],
        ["https base"] = new() { ["Server:PublicBaseUrl"] = "https://" + PublicHost, ["Server:KnownProxies"] = "127.0.0.1" },
    };

    /// <summary>
    /// Keyed by setup and use, so two tests share a server, and its failure counts, only when they
    /// name the same pair.
    /// </summary>
    private readonly Dictionary<(string, string), (SqliteDatabase Database, RunningServer Server)> _servers = [];
    /// <summary>
    /// A single permit makes looking up and starting one step. Without it two callers could both
    /// miss the key and start two servers, and the one overwritten in the dictionary would not be
    /// disposed.
    /// </summary>
    private readonly SemaphoreSlim _starting = new(1);

    /// <summary>The server of <paramref name="setup"/> for one use, started on first request.</summary>
    public async Task<RunningServer> ServerAsync(string setup, string use)
    {
        await _starting.WaitAsync();
        try
        {
            if (!_servers.TryGetValue((setup, use), out var started))
            {
                var settings = TestServers.Settings();
                // With host filtering on this name, a request needs it as its Host header, though
                // the connection goes to a loopback address.
                settings["AllowedHosts"] = PublicHost;
                settings["Limits:AdminFailuresPerMinute"] = "1";
                foreach (var (key, value) in Setups[setup])
                {
                    settings[key] = value;
                }
                var database = new SqliteDatabase();
                await database.InitializeAsync();
                var server = await TestServers.StartAsync(database, database.DataDir, new TestClock(), settings);
                await server.Services.GetRequiredService<Operators>().AddAsync(Operator, Password);
                // Stored only after the operator exists, so a start that throws leaves no
                // half-prepared server behind and the next call begins anew.
                _servers[(setup, use)] = started = (database, server);
            }
            return started.Server;
        }
        finally
        {
            _starting.Release();
        }
    }

    /// <summary>
    /// Nothing to start here: a server comes up only when a test asks for it.
    /// </summary>
    public Task InitializeAsync() => Task.CompletedTask;

    public async Task DisposeAsync()
    {
        foreach (var (database, server) in _servers.Values)
        {
            // The server goes first, since it may still be using the database.
            await server.DisposeAsync();
            await database.DisposeAsync();
        }
        _starting.Dispose();
    }
}

/// <summary>Behind a proxy: what is believed of its headers, and from whom.</summary>
public sealed class ProxyTests(ProxySetups setups) : IClassFixture<ProxySetups>
{
    private static readonly (string, string) Host = ("Host", ProxySetups.PublicHost);

    /// <summary>
    /// The scheme counts as https only if a known proxy says so: the second row sends no
    /// X-Forwarded-Proto, and the third sends it to a server that trusts no proxy, so both are
    /// treated as plain http.
    /// </summary>
    [Theory]
    [InlineData("trusting", "https", true, true)]
    [InlineData("trusting", null, false, false)]
    [InlineData("not trusting", "https", false, false)]
    [InlineData("https base", "https", true, true)]
    public async Task Console_cookies_are_secure_under_https_and_https_pages_send_hsts(
        string setup, string? forwardedProto, bool secure, bool hsts)
    {
        (string, string)[] headers = forwardedProto is null
            ? [Host, ("X-Forwarded-For", "203.0.113.9")]
            : [Host, ("X-Forwarded-For", "203.0.113.9"), ("X-Forwarded-Proto", forwardedProto)];
        using var console = new ConsoleHttp(await setups.ServerAsync(setup, "cookies"));
        var form = await console.SignInFormAsync(headers);
        using var signedIn = await console.SignInAsync(form, ProxySetups.Operator, ProxySetups.Password, headers);
        Assert.Equal(HttpStatusCode.Redirect, signedIn.StatusCode);

        var cookies = ConsoleHttp.SetCookies(form.Answer).Concat(ConsoleHttp.SetCookies(signedIn)).ToList();
        // These two checks also guard the next one, because Assert.All passes on an empty list.
        Assert.Contains(cookies, c => c.StartsWith("packettiles-console-af", StringComparison.Ordinal));
        Assert.Contains(cookies, c => c.StartsWith("packettiles-console=", StringComparison.Ordinal));
        // Attributes follow the value after semicolons, as in "name=value; path=/; secure", so
        // each piece is trimmed and compared whole. A search of the full text could hit the value
        // instead.
        Assert.All(cookies, c => Assert.Equal(secure, c.Split(';').Any(a => a.Trim().Equals("secure", StringComparison.OrdinalIgnoreCase))));
        Assert.Equal(hsts, form.Answer.Headers.Contains("Strict-Transport-Security"));
        form.Answer.Dispose();
    }

    [Fact]
    public async Task With_an_https_public_base_the_console_refuses_plain_http_before_setting_a_cookie()
    {
        using var console = new ConsoleHttp(await setups.ServerAsync("https base", "cookies"));
        // Sends no X-Forwarded-Proto, so the request counts as plain http even though it comes
        // from the known proxy.
        using var plain = await console.GetAsync("/console/signin", null, Host);
        Assert.Equal(HttpStatusCode.Forbidden, plain.StatusCode);
        Assert.Empty(ConsoleHttp.SetCookies(plain));
        Assert.Contains($"https://{ProxySetups.PublicHost}/console/", await plain.Content.ReadAsStringAsync());
    }

    [Fact]
    public async Task The_host_is_never_taken_from_a_forwarded_header()
    {
        using var console = new ConsoleHttp(await setups.ServerAsync("trusting", "cookies"));
        using var answer = await console.GetAsync("/config/gameconfig?v=1&t=1", null,
            Host, ("X-Forwarded-Proto", "https"), ("X-Forwarded-Host", "evil.example.com"));
        var text = await answer.Content.ReadAsStringAsync();
        // The scheme comes from the trusted X-Forwarded-Proto, while the name comes from Host.
        // Both headers arrive from the same known proxy, so trust alone does not make
        // X-Forwarded-Host count.
        Assert.Contains($"\"https://{ProxySetups.PublicHost}/reward\"", text);
        Assert.DoesNotContain("evil", text);
    }

    /// <summary>
    /// One wrong guess is allowed, so the same client gets 401 and then 429. A second client named
    /// by a known proxy has a count of its own and gets 401; without that trust it falls under the
    /// same connection and gets 429.
    /// </summary>
    [Theory]
    [InlineData("trusting", HttpStatusCode.Unauthorized)]
    [InlineData("not trusting", HttpStatusCode.TooManyRequests)]
    public async Task Guesses_are_counted_per_client_a_known_proxy_names_and_per_connection_otherwise(string setup, HttpStatusCode otherClient)
    {
        using var console = new ConsoleHttp(await setups.ServerAsync(setup, "guesses"));
        async Task<HttpStatusCode> GuessAsync(string client)
        {
            using var answer = await console.GetAsync("/admin/cashouts", null, Host, ("X-Forwarded-For", client), ("Authorization", "Bearer guess"));
            return answer.StatusCode;
        }

        Assert.Equal(HttpStatusCode.Unauthorized, await GuessAsync("198.51.100.1"));
        Assert.Equal(HttpStatusCode.TooManyRequests, await GuessAsync("198.51.100.1"));
        // a client that names itself another through a proxy nobody trusts is still the one connection
        Assert.Equal(otherClient, await GuessAsync("198.51.100.2"));
    }
}
