/*
 * Drives the operator console of a running test server through Playwright pages and checks when a
 * session is granted, refused or ended. The xUnit class fixture gives its tests one server,
 * database and movable clock, so time advanced by one test stays advanced for the next. Each test
 * therefore signs in for itself and measures from the clock as it stands then. Outcomes are read
 * from the page the browser ends on, from raw HTTP answers, or straight from the database where a
 * page could not show that nothing was written.
 */
using Dapper;
using Microsoft.Playwright;
using PacketTiles.Server.OperatorConsole;
using static Microsoft.Playwright.Assertions;

namespace PacketTiles.Console.Tests;

/// <summary>Who may see the console: sessions, their ends, forms without their token, guessing, the page policy.</summary>
public sealed class AccessTests(ConsoleServer server) : IClassFixture<ConsoleServer>
{
    /// <summary>
    /// Unanchored, so it matches whatever host comes before the path and whatever query follows it.
    /// </summary>
    private static readonly System.Text.RegularExpressions.Regex AtSignIn = new("/console/signin");

    /// <summary>
    /// Visiting an address sends a GET, so the last case covers opening the approve address
    /// directly; the posted form has its own test.
    /// </summary>
    [Theory]
    [InlineData("/console")]
    [InlineData("/console/cashouts")]
    [InlineData("/console/cashouts/00000000000000000000000000000000")]
    [InlineData("/console/cashouts/00000000000000000000000000000000/approve")]
    public async Task Without_a_session_every_page_sends_to_sign_in(string path)
    {
        var page = await server.Browser.NewPageAsync(server.Server.BaseUrl);
        await page.GotoAsync(path);
        await Expect(page).ToHaveURLAsync(AtSignIn);
        await Expect(page.Locator("h1")).ToHaveTextAsync("Sign in");
        await page.Context.CloseAsync();
    }

    [Fact]
    public async Task A_form_without_a_session_or_without_its_token_changes_nothing()
    {
        var uuid = await server.PendingOrderAsync();
        var stranger = await server.Browser.NewPageAsync(server.Server.BaseUrl);
        // With no redirects followed, the 302 itself is the answer; otherwise the status would be
        // that of the page it leads to.
        var anonymous = await stranger.APIRequest.PostAsync($"/console/cashouts/{uuid}/approve",
            new() { Form = stranger.APIRequest.CreateFormData().Set("confirm", "yes"), MaxRedirects = 0 });
        Assert.Equal(302, anonymous.Status);

        var page = await server.SignedInAsync();
        // Requests made through a page share its browser context's cookies, so this one carries a
        // valid session and lacks only the form's token. That separates the 400 here from the 302
        // above.
        var tokenless = await page.APIRequest.PostAsync($"/console/cashouts/{uuid}/approve",
            new() { Form = page.APIRequest.CreateFormData().Set("confirm", "yes"), MaxRedirects = 0 });
        Assert.Equal(400, tokenless.Status);
        Assert.Contains("The form was refused and nothing changed", await tokenless.TextAsync());

        // Checked in the table after both posts, since an answer that says refused does not prove
        // the order was left alone.
        await using var db = server.Database.Open();
        Assert.Equal("pending review", await db.ExecuteScalarAsync<string>("SELECT status FROM cash_orders WHERE uuid = @uuid", new { uuid }));
        await stranger.Context.CloseAsync();
        await page.Context.CloseAsync();
    }

    [Fact]
    public async Task A_session_ends_after_half_an_hour_of_quiet_and_eight_hours_after_sign_in()
    {
        var idle = await server.SignedInAsync();
        var busy = await server.SignedInAsync();
        await using var db = server.Database.Open();
        var signedIn = server.Clock.GetUtcNow().ToUnixTimeMilliseconds();
        // Counts the sessions signed in at this exact millisecond. The clock moves only when
        // advanced, so both sessions above share it, and the later count is compared with this one
        // rather than with a fixed number.
        Task<long> RowsAsync() => db.ExecuteScalarAsync<long>("SELECT COUNT(*) FROM console_sessions WHERE signed_in_ms = @signedIn", new { signedIn });
        long rows = await RowsAsync();
        // The steps add up to 31 minutes: the busy session is never quiet for more than 11, while
        // the idle one passes its 30 without a request.
        foreach (var minutes in new[] { 10, 10, 11 })
        {
            server.Clock.Advance(TimeSpan.FromMinutes(minutes));
            await busy.GotoAsync("/console/cashouts");
        }
        await idle.GotoAsync("/console/cashouts");
        await Expect(idle).ToHaveURLAsync(AtSignIn);

        // a session kept busy (a page every 10 minutes, from minute 31 to 471) still ends eight hours after its sign-in
        for (int i = 0; i < 45; i++)
        {
            await busy.GotoAsync("/console/cashouts");
            await Expect(busy).Not.ToHaveURLAsync(AtSignIn);
            server.Clock.Advance(TimeSpan.FromMinutes(10));
        }
        // The loop's last advance leaves the clock at minute 481, just past the 480 of eight
        // hours. The last page was only 10 minutes ago, so quiet cannot be what ended the session.
        await busy.GotoAsync("/console/cashouts");
        await Expect(busy).ToHaveURLAsync(AtSignIn);
        // both ends deleted their sessions' rows
        Assert.Equal(rows - 2, await RowsAsync());
        await idle.Context.CloseAsync();
        await busy.Context.CloseAsync();
    }

    [Fact]
    public async Task Disabling_an_operator_ends_its_session_and_signing_out_ends_it_too()
    {
        await ConsoleServer.AddOperatorAsync(server.Server, "bob", "bob's password");
        var bob = await server.SignedInAsync("bob", "bob's password");
        await Expect(bob.Locator(".who")).ToContainTextAsync("bob");
        var operators = Microsoft.Extensions.DependencyInjection.ServiceProviderServiceExtensions.GetRequiredService<Operators>(server.Server.Services);
        // Disabled through the service, not the browser, so bob's page still holds its cookie and
        // the next visit shows that the server refuses it.
        Assert.Equal(DisableOutcome.Disabled, await operators.DisableAsync("bob", ConsoleServer.OperatorName, keepOneEnabled: true));
        await bob.GotoAsync("/console/cashouts");
        await Expect(bob).ToHaveURLAsync(AtSignIn);
        // The password is right, yet a disabled operator gets the same message as for a wrong one.
        await ConsoleServer.SignInAsync(bob, "bob", "bob's password");
        await Expect(bob.Locator(".error")).ToContainTextAsync("Wrong name or password");

        var alice = await server.SignedInAsync();
        await alice.ClickAsync("text=Sign out");
        await Expect(alice).ToHaveURLAsync(AtSignIn);
        // Landing on the sign-in page could be a mere redirect; asking for a page again shows that
        // the session is gone.
        await alice.GotoAsync("/console/cashouts");
        await Expect(alice).ToHaveURLAsync(AtSignIn);
        await ConsoleServer.ShotAsync(alice, "signin-1280");
        await bob.Context.CloseAsync();
        await alice.Context.CloseAsync();
    }

    [Fact]
    public async Task A_cookie_replayed_after_sign_out_is_refused()
    {
        var page = await server.SignedInAsync();
        // Copied before signing out, so the copy survives whatever the browser does with its own
        // cookies. The first check proves that the copy opens the console, so the later refusal
        // comes from the sign-out.
        var cookies = await ConsoleServer.CookiesAsync(page);
        Assert.True(await ConsoleServer.OpensAsync(server.Server, cookies));
        await page.ClickAsync("text=Sign out");
        await Expect(page).ToHaveURLAsync(AtSignIn);
        Assert.False(await ConsoleServer.OpensAsync(server.Server, cookies));
        await page.Context.CloseAsync();
    }

    [Fact]
    public async Task Last_seen_is_written_when_the_cookie_slides_not_on_every_page()
    {
        await ConsoleServer.AddOperatorAsync(server.Server, "dora", "dora's password");
        var page = await server.SignedInAsync("dora", "dora's password");
        long signedIn = server.Clock.GetUtcNow().ToUnixTimeMilliseconds();
        await using var db = server.Database.Open();
        // Filters by operator alone, which suffices because dora signs in only once, in this test.
        Task<long> LastSeenAsync() => db.ExecuteScalarAsync<long>("SELECT last_seen_ms FROM console_sessions WHERE operator = 'dora'");

        server.Clock.Advance(TimeSpan.FromMinutes(5));
        await page.GotoAsync("/console/cashouts");
        await page.GotoAsync("/console/players");
        Assert.Equal(signedIn, await LastSeenAsync());
        // past half of the 30 quiet minutes the cookie slides, and only then is the row written
        server.Clock.Advance(TimeSpan.FromMinutes(11));
        // Now 5 + 11 = 16 minutes after sign-in, past the halfway mark of 15, so the expected
        // value is the sign-in time plus 960,000 ms.
        await page.GotoAsync("/console/cashouts");
        await Expect(page.Locator("h1")).ToHaveTextAsync("Cash-outs");
        Assert.Equal(signedIn + (long)TimeSpan.FromMinutes(16).TotalMilliseconds, await LastSeenAsync());
        await page.Context.CloseAsync();
    }

    [Fact]
    public async Task Pages_carry_a_strict_content_security_policy()
    {
        var page = await server.Browser.NewPageAsync(server.Server.BaseUrl);
        var answer = await page.GotoAsync("/console/signin");
        var headers = await answer!.AllHeadersAsync();
        Assert.Equal(ConsoleHeaders.Policy, headers["content-security-policy"]);
        Assert.Contains("no-store", headers["cache-control"]);
        // the stylesheet and the font still apply under the policy
        Assert.Equal("rgb(34, 48, 60)", await page.EvalOnSelectorAsync<string>("header", "e => getComputedStyle(e).backgroundColor"));
        // The font check alone also returns true for a family the page does not have, so at least
        // one declared face must have loaded too. Waiting for the fonts to be ready keeps the
        // check from running too early.
        Assert.True(await page.EvaluateAsync<bool>("async () => { await document.fonts.ready; return document.fonts.check('16px \"Noto Sans\"', 'Sign in') && [...document.fonts].some(f => f.status === 'loaded'); }"));
        await page.Context.CloseAsync();
    }
}
