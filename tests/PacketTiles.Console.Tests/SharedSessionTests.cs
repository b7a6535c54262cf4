/*
 * Checks that console sessions live in the database rather than in one server: cookies made on
 * either instance are presented to both, before and after the sessions end. The two servers, their
 * database and their clock come from the class fixture and are shared by the tests, while xUnit
 * builds a new test object, and so a new browser, for each test. Ending a session shows on the
 * other instance only after its cached copy has expired, so the test moves the clock forward
 * before asking there.
 */
using Microsoft.Playwright;
using PacketTiles.Server.OperatorConsole;
using PacketTiles.Server.Tests.Infrastructure;
using static Microsoft.Playwright.Assertions;

namespace PacketTiles.Console.Tests;

/// <summary>Two server instances on one PostgreSQL database: a session made on one works on the other, and ends on both.</summary>
public sealed class SharedSessionTests(TwoServers servers) : IClassFixture<TwoServers>, IAsyncLifetime
{
    private readonly Browser _browser = new();

    /// <summary>
    /// The browser starts only when there is a database to test against; disposal is not
    /// conditional, so it has to cope with a browser that never started.
    /// </summary>
    public Task InitializeAsync() => servers.Database.Available ? _browser.InitializeAsync() : Task.CompletedTask;

    public Task DisposeAsync() => _browser.DisposeAsync();

    [PostgresFact]
    public async Task A_session_made_on_one_instance_works_on_the_other()
    {
        // Both tests add this operator to the same database, in whichever order they run, so
        // adding a name that is already there must work.
        await ConsoleServer.AddOperatorAsync(servers.A, ConsoleServer.OperatorName, ConsoleServer.Password);
        var page = await _browser.NewPageAsync(servers.A.BaseUrl);
        await ConsoleServer.SignInAsync(page);
        await Expect(page.Locator(".who")).ToContainTextAsync(ConsoleServer.OperatorName);

        // cookies belong to the host, not the port: the same browser session now asks the other instance
        await page.GotoAsync(servers.B.BaseUrl + "/console/cashouts");
        await Expect(page.Locator("h1")).ToHaveTextAsync("Cash-outs");
        await Expect(page.Locator(".who")).ToContainTextAsync(ConsoleServer.OperatorName);
        await page.Context.CloseAsync();
    }

    [PostgresFact]
    public async Task A_cookie_replayed_after_sign_out_or_after_its_operator_is_disabled_is_refused_by_both_instances()
    {
        await ConsoleServer.AddOperatorAsync(servers.A, ConsoleServer.OperatorName, ConsoleServer.Password);
        await ConsoleServer.AddOperatorAsync(servers.A, "bob", "bob's password");
        var alice = await _browser.NewPageAsync(servers.A.BaseUrl);
        await ConsoleServer.SignInAsync(alice);
        var bob = await _browser.NewPageAsync(servers.B.BaseUrl);
        await ConsoleServer.SignInAsync(bob, "bob", "bob's password");
        var alicesCookies = await ConsoleServer.CookiesAsync(alice);
        var bobsCookies = await ConsoleServer.CookiesAsync(bob);
        // Shows that the cookies work everywhere before anything ends, and makes instance B read
        // both sessions, so that it has something cached when A ends them.
        foreach (var server in new[] { servers.A, servers.B })
        {
            Assert.True(await ConsoleServer.OpensAsync(server, alicesCookies));
            Assert.True(await ConsoleServer.OpensAsync(server, bobsCookies));
        }

        await alice.GotoAsync("/console/operators");
        await alice.Locator("tbody tr", new() { HasText = "bob" }).GetByRole(AriaRole.Button).ClickAsync();
        await Expect(alice.Locator("tbody tr", new() { HasText = "bob" })).ToContainTextAsync("disabled");
        await alice.ClickAsync("text=Sign out");
        await Expect(alice).ToHaveURLAsync(new System.Text.RegularExpressions.Regex("/console/signin"));
        // the instance that ended them refuses them at once, the other once what it read is older than its cache
        Assert.False(await ConsoleServer.OpensAsync(servers.A, alicesCookies));
        Assert.False(await ConsoleServer.OpensAsync(servers.A, bobsCookies));
        // One second past the cache time makes B's earlier reads too old to use, with no real
        // waiting.
        servers.Clock.Advance(ConsoleSessions.CacheTime + TimeSpan.FromSeconds(1));
        Assert.False(await ConsoleServer.OpensAsync(servers.B, alicesCookies));
        Assert.False(await ConsoleServer.OpensAsync(servers.B, bobsCookies));
        await alice.Context.CloseAsync();
        await bob.Context.CloseAsync();
    }
}
