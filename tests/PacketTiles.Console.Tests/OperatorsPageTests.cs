/*
 * Checks what disabling an operator does: to its sessions, to its sign-in, to the audit table and
 * to the rule that one operator stays enabled. The first two classes drive the page in a browser,
 * each on a ConsoleServer fixture of its own, and read the outcome from the operator's table row.
 * The race class uses no page: it calls Operators directly on two instances that share a database.
 * The steps within a test build on each other, since each one relies on the operators and sessions
 * left by the one before.
 */
using Dapper;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Playwright;
using PacketTiles.Server.OperatorConsole;
using PacketTiles.Server.Tests.Infrastructure;
using static Microsoft.Playwright.Assertions;

namespace PacketTiles.Console.Tests;

/// <summary>The Operators page: disabling ends the operator's sessions, enabling lets it back in, both audited.</summary>
public sealed class OperatorsPageTests(ConsoleServer server) : IClassFixture<ConsoleServer>
{
    [Fact]
    public async Task Disabling_ends_the_operators_sessions_enabling_lets_it_sign_in_again_and_both_are_audited()
    {
        await ConsoleServer.AddOperatorAsync(server.Server, "bob", "bob's password");
        var bob = await server.SignedInAsync("bob", "bob's password");
        // Copied while bob's session is live, so the same cookies can be presented again after it
        // has ended; his page gets a new session when he signs in later.
        var bobsCookies = await ConsoleServer.CookiesAsync(bob);
        var alice = await server.SignedInAsync();
        await alice.GotoAsync("/console/operators");
        // A locator is looked up anew at each use, so this one still finds the row after the page
        // has been replaced. Cell 1 holds the state and cell 3 the number of sessions, which goes
        // from 1 to 0 below.
        var bobsRow = alice.Locator("tbody tr", new() { HasText = "bob" });
        await Expect(bobsRow.Locator("td").Nth(1)).ToHaveTextAsync("enabled");
        await Expect(bobsRow.Locator("td").Nth(3)).ToHaveTextAsync("1");
        await ConsoleServer.ShotAsync(alice, "operators-1280");

        await bobsRow.GetByRole(AriaRole.Button).ClickAsync();
        await Expect(alice).ToHaveURLAsync(new System.Text.RegularExpressions.Regex("/console/operators$"));
        await Expect(bobsRow.Locator("td").Nth(1)).ToContainTextAsync("disabled");
        await Expect(bobsRow.Locator("td").Nth(3)).ToHaveTextAsync("0");
        Assert.False(await ConsoleServer.OpensAsync(server.Server, bobsCookies));
        // The password is right, yet a disabled operator gets the same answer as for a wrong one.
        await ConsoleServer.SignInAsync(bob, "bob", "bob's password");
        await Expect(bob.Locator(".error")).ToContainTextAsync("Wrong name or password");

        await bobsRow.GetByRole(AriaRole.Button, new() { Name = "Enable" }).ClickAsync();
        await Expect(bobsRow.Locator("td").Nth(1)).ToHaveTextAsync("enabled");
        await ConsoleServer.SignInAsync(bob, "bob", "bob's password");
        await Expect(bob.Locator(".who")).ToContainTextAsync("bob");
        // the old session stays ended: enabling opens only new ones
        Assert.False(await ConsoleServer.OpensAsync(server.Server, bobsCookies));

        await using var db = server.Database.Open();
        // Dapper fills the tuple by column position, so the SELECT order must match the expected
        // tuples; ordering by id puts the disable before the enable.
        var audit = (await db.QueryAsync<(string, string, string)>(
            "SELECT operator, action, subject FROM audit WHERE subject = 'operator bob' ORDER BY id")).ToList();
        Assert.Equal([(ConsoleServer.OperatorName, "disable operator", "operator bob"), (ConsoleServer.OperatorName, "enable operator", "operator bob")], audit);
        await bob.Context.CloseAsync();
        await alice.Context.CloseAsync();
    }
}

/// <summary>On a console of its own, whose only operators are the ones this test makes.</summary>
public sealed class LastOperatorTests(ConsoleServer server) : IClassFixture<ConsoleServer>
{
    [Fact]
    public async Task The_last_enabled_operator_cannot_be_disabled_even_from_a_page_that_offered_it()
    {
        var alice = await server.SignedInAsync();
        await alice.GotoAsync("/console/operators");
        var alicesRow = alice.Locator("tbody tr", new() { HasText = ConsoleServer.OperatorName });
        await Expect(alicesRow).ToContainTextAsync("the last enabled operator");
        await Expect(alicesRow.GetByRole(AriaRole.Button)).ToHaveCountAsync(0);

        await ConsoleServer.AddOperatorAsync(server.Server, "carol", "carol's password");
        // A second page in the same context shares alice's cookies, so both tabs act in one
        // session.
        var first = await alice.Context.NewPageAsync();
        await first.GotoAsync("/console/operators");
        // The reload has to come after carol is added and before she is disabled: only then does
        // this tab hold a button for alice that is out of date by the time it is clicked.
        await alice.ReloadAsync();
        // one tab disables carol; the other, opened while two were enabled, still offers to disable alice
        await first.Locator("tbody tr", new() { HasText = "carol" }).GetByRole(AriaRole.Button).ClickAsync();
        await Expect(first.Locator("tbody tr", new() { HasText = "carol" })).ToContainTextAsync("disabled");
        // The wait is set up before the click, so a quick answer cannot be missed, and the filter
        // passes over requests that are not the form's POST.
        var refused = await alice.RunAndWaitForResponseAsync(() => alicesRow.GetByRole(AriaRole.Button).ClickAsync(),
            r => r.Request.Method == "POST");
        Assert.Equal(409, refused.Status);
        await Expect(alice.Locator(".notice")).ToContainTextAsync("the last enabled operator");
        await alice.GotoAsync("/console/operators");
        await Expect(alicesRow.Locator("td").Nth(1)).ToHaveTextAsync("enabled");
        await alice.Context.CloseAsync();
    }
}

/// <summary>Two instances on one PostgreSQL database, each asked at the same moment to disable one of the last two operators.</summary>
public sealed class LastOperatorRaceTests(TwoServers servers) : IClassFixture<TwoServers>
{
    [PostgresFact]
    public async Task One_of_two_disables_sent_together_to_two_instances_is_refused()
    {
        // One Operators from each instance's container, so a lock held inside a single object
        // could not make the two calls take turns.
        var onA = servers.A.Services.GetRequiredService<Operators>();
        var onB = servers.B.Services.GetRequiredService<Operators>();
        await onA.AddAsync("xia", "xia's password");
        await onA.AddAsync("yan", "yan's password");
        // A single round might happen to run the calls one after the other, so the race is
        // repeated. Each round leaves one operator disabled, and enabling both restores the start.
        for (int round = 0; round < 20; round++)
        {
            await onA.EnableAsync("xia", "test");
            await onA.EnableAsync("yan", "test");
            var outcomes = await Task.WhenAll(onA.DisableAsync("xia", "test", keepOneEnabled: true), onB.DisableAsync("yan", "test", keepOneEnabled: true));
            // Either call may win, so the outcomes are sorted before comparing. This needs xia and
            // yan to be the only enabled operators: with a third, both disables could succeed.
            Assert.Equal([DisableOutcome.Disabled, DisableOutcome.LastEnabled], outcomes.Order());
        }
    }
}
