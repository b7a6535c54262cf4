/*
 * Compares the overview and player pages with the database behind them. The tests share one
 * server, so totals depend on which tests have already run: the overview test reads its expected
 * totals from the tables, while the player test uses fixed counts for a player it has just made.
 * Audit entries and balances are shared too, so a change made behind the application's back has to
 * be undone before the next test.
 */
using Dapper;
using static Microsoft.Playwright.Assertions;

namespace PacketTiles.Console.Tests;

/// <summary>The overview's figures and a player's books as an operator reads them.</summary>
public sealed class OverviewAndPlayersTests(ConsoleServer server) : IClassFixture<ConsoleServer>
{
    [Fact]
    public async Task The_overview_counts_today_and_draws_a_red_line_when_the_books_differ()
    {
        var uuid = await server.PendingOrderAsync();
        await server.NewPlayerWithPacketsAsync(2);
        var page = await server.SignedInAsync();
        // Rejecting the order gives the page something to show in the rejected tile and in the
        // table of operators' actions.
        await page.GotoAsync($"/console/cashouts/{uuid}/reject");
        await page.ClickAsync("form.actions button[type=submit]");

        await page.GotoAsync("/console/");
        // the other tests of this class share the database: the figures are read from it
        await using (var db = server.Database.Open())
        {
            // The query has no date condition: the packets of this class are opened under a clock
            // that its tests do not advance, so all opened packets count as today's, for granted
            // and opened alike.
            var (players, packets, balances) = await db.QuerySingleAsync<(long, long, long)>(
                "SELECT (SELECT COUNT(*) FROM players), (SELECT COUNT(*) FROM packets WHERE opened_ms IS NOT NULL), (SELECT SUM(balance_fen) FROM players)");
            // Balances are stored in fen, 100 to the yuan: 300 becomes "3.00 元". Dividing by 100m
            // keeps the fraction that whole-number division would drop, and the invariant culture
            // fixes the decimal point.
            var yuan = (balances / 100m).ToString("0.00", System.Globalization.CultureInfo.InvariantCulture) + " 元";
            await Expect(page.Locator(".tile", new() { HasText = "Players" }).Locator(".value")).ToHaveTextAsync(players.ToString());
            await Expect(page.Locator(".tile", new() { HasText = "granted today" }).Locator(".value")).ToHaveTextAsync(packets.ToString());
            await Expect(page.Locator(".tile", new() { HasText = "opened today" }).Locator(".value")).ToHaveTextAsync(packets.ToString());
            // The same amount on both sides of the slash means that the balances and the ledger
            // agree.
            await Expect(page.Locator(".tile", new() { HasText = "Balances / ledger" })).ToContainTextAsync($"{yuan} / {yuan}");
        }
        await Expect(page.Locator(".tile", new() { HasText = "rejected" })).ToContainTextAsync("1");
        await Expect(page.Locator("main > .notice.error")).ToHaveCountAsync(0);
        await Expect(page.Locator("table", new() { HasText = "Operator" })).ToContainTextAsync("reject");
        await Expect(page.Locator(".chart polyline")).ToHaveCountAsync(3);
        await ConsoleServer.ShotAsync(page, "overview-1280");
        await page.SetViewportSizeAsync(390, 844);
        await ConsoleServer.ShotAsync(page, "overview-390");

        // a balance changed behind the ledger's back
        await using (var db = server.Database.Open())
        {
            // One fen is added to a balance without a ledger entry, so the two sums differ by 1,
            // the smallest gap the page could have to report.
            await db.ExecuteAsync("UPDATE players SET balance_fen = balance_fen + 1 WHERE id = (SELECT MIN(id) FROM players)");
        }
        await page.ReloadAsync();
        await Expect(page.Locator("main > .notice.error")).ToContainTextAsync("but the ledger to");
        await using (var db = server.Database.Open())
        {
            // Takes the fen back from the same player, so that the books agree again for tests
            // that run later on this database.
            await db.ExecuteAsync("UPDATE players SET balance_fen = balance_fen - 1 WHERE id = (SELECT MIN(id) FROM players)");
        }
        await page.Context.CloseAsync();
    }

    [Fact]
    public async Task A_player_found_by_device_shows_its_books_and_its_binding_can_be_lifted()
    {
        var device = await server.NewPlayerWithPacketsAsync(2);
        await device.CashOutAsync();
        var page = await server.SignedInAsync();
        await page.ClickAsync("nav >> text=Players");
        await page.FillAsync("input[name=package]", device.Package);
        await page.FillAsync("input[name=udid]", device.Udid);
        // The form is picked by its Device id text, so that the button of another search form is
        // not pressed.
        await page.Locator("form.search", new() { HasText = "Device id" }).Locator("button").ClickAsync();

        await Expect(page.Locator(".facts")).ToContainTextAsync("2.00 元");
        await Expect(page.Locator(".facts")).ToContainTextAsync("bound since");
        var ledger = page.Locator("table", new() { HasText = "Balance after" }).Locator("tbody tr");
        // Two packets and one cash-out make three ledger entries. The latest comes first, which
        // puts the cash-out at the top; the packets table has only the two grants.
        await Expect(ledger).ToHaveCountAsync(3);
        await Expect(ledger.First).ToContainTextAsync("cashout");
        await Expect(page.Locator("table", new() { HasText = "Granted" }).Locator("tbody tr")).ToHaveCountAsync(2);
        await ConsoleServer.ShotAsync(page, "player-1280");

        await page.ClickAsync("text=Lift the payee binding");
        await Expect(page.Locator(".facts")).ToContainTextAsync("not bound");
        await using var db = server.Database.Open();
        // The newest entry by this operator is taken without naming the player. That works because
        // the tests of the class run one after another, so no other entry can come in between.
        Assert.Equal("lift payee binding", await db.ExecuteScalarAsync<string>(
            "SELECT action FROM audit WHERE operator = @name ORDER BY id DESC LIMIT 1", new { name = ConsoleServer.OperatorName }));
        await page.Context.CloseAsync();
    }

    /// <summary>
    /// An id that is well formed but unknown answers 404, as does an unknown device, while x1 is
    /// not a number at all and answers 400.
    /// </summary>
    [Theory]
    [InlineData("/console/players/999999", 404, "There is no player with this id.")]
    [InlineData("/console/players?id=x1", 400, "A player id is a whole number.")]
    [InlineData("/console/players?package=p&udid=nobody", 404, "No player has this package and device id.")]
    public async Task A_missing_player_answers_a_clear_page(string path, int status, string text)
    {
        var page = await server.SignedInAsync();
        var answer = await page.GotoAsync(path);
        Assert.Equal(status, answer!.Status);
        await Expect(page.Locator(".notice.error")).ToHaveTextAsync(text);
        await page.Context.CloseAsync();
    }
}
