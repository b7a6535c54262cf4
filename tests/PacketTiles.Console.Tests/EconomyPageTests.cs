/*
 * Plays a short, fixed game on a simulated clock and compares each figure on the economy page with
 * a value worked out by hand. The page is read twice, before and after a simulation summary is
 * posted through the admin route, so both the empty and the filled last column are covered. The
 * expected numbers hold only while this one player is the sole activity in the fixture's database;
 * another test that plays here would change them.
 */
using System.Text.Json;
using System.Text.RegularExpressions;
using Dapper;
using PacketTiles.Protocol.Economy;
using PacketTiles.Server.Tests.Infrastructure;
using static Microsoft.Playwright.Assertions;

namespace PacketTiles.Console.Tests;

/// <summary>The console over a server whose economy runs on a simulated clock.</summary>
public sealed class SimulatedConsoleServer : ConsoleServer
{
    /// <summary>
    /// Puts the economy on the simulated clock, which PlayAsync moves forward through HTTP instead
    /// of waiting in real time.
    /// </summary>
    protected override IDictionary<string, string?> Settings() => SimulatedClock.Settings();
}

/// <summary>
/// The economy page: live figures of the last day, week and 30 days by the economy clock, and the last simulation
/// stored for the settings in force beside them. One player opens two packets of 1.50 元 30 s apart (the second
/// behind a video) and cashes out 1 元.
/// </summary>
public sealed class EconomyPageTests(SimulatedConsoleServer server) : IClassFixture<SimulatedConsoleServer>
{
    private static readonly SimulationSummary Summary = new(players: 10_000, days: 30, seed: 7, storage: "postgres",
        packetsGrantedPerPlayerDay: 21.5, packetsOpenedPerPlayerDay: 20.25, yuanGrantedPer1000PlayerDays: 9120, videosPerYuanPaid: 14.2,
        shareReachingCashOut: 0.125, medianDaysToCashOut: 11.5, owedYuanAtEnd: 150_000.5, paidYuanPerDay: 1200, finishedAtMs: 1_767_225_600_000);

    private static readonly string[] Headers = ["Figure", "Last day", "Last 7 days", "Last 30 days", "Last simulation"];

    /// <summary>
    /// The clock must advance between the two openings, as the packets are 30 s apart. Two packets
    /// of 1.50 元 grant 3.00 元, and the cash-out of 1 元 leaves 2.00 元 owed.
    /// </summary>
    private async Task PlayAsync()
    {
        var device = server.NewDevice();
        await device.LookAdAsync();
        await device.OpenAsync();
        await SimulatedClock.AdvanceAsync(server.Http, TimeSpan.FromSeconds(30));
        await device.LookAdAsync();
        await device.OpenAsync();
        Assert.True((await device.CashOutAsync()).Json.GetProperty("isCash").GetBoolean());
    }

    [Fact]
    public async Task The_page_shows_the_live_windows_beside_the_last_simulation_for_these_settings()
    {
        await PlayAsync();
        var page = await server.SignedInAsync();
        await page.GotoAsync("/console/economy");
        var table = page.Locator("#economy-figures");
        await Expect(table.Locator("th")).ToHaveTextAsync(Headers);
        // The label is matched from start to end because some contain others: "Yuan paid" would
        // otherwise also match "Yuan paid per day". Escape keeps characters in a label from acting
        // as pattern syntax. The cell array fixes the count and order of the columns.
        async Task ExpectRow(string figure, params string[] cells) =>
            await Expect(table.Locator("tr", new() { Has = page.Locator("td:first-child", new() { HasTextRegex = new Regex("^" + Regex.Escape(figure) + "$") }) }).Locator("td"))
                .ToHaveTextAsync([figure, .. cells]);

        await Expect(page.Locator("#no-simulation")).ToHaveTextAsync("No simulation stored for these settings.");
        // One player's 2 packets are divided by the days of each window: 2 / 1, 2 / 7 = 0.286 and
        // 2 / 30 = 0.067.
        await ExpectRow("Packets granted per player-day", "2", "0.286", "0.067", "—");
        // 3.00 元 for one player over 7 days is 0.42857 元 a day, or 428.57 元 per 1,000 player-days.
        await ExpectRow("Yuan granted per 1,000 player-days", "3,000.00 元", "428.57 元", "100.00 元", "—");
        await ExpectRow("Rewarded videos per yuan paid", "1", "1", "1", "—");
        await ExpectRow("Players reaching a cash-out", "100 %", "100 %", "100 %", "—");
        await ExpectRow("Yuan paid per day", "1.00 元", "0.14 元", "0.03 元", "—");
        await Expect(page.Locator(".tile", new() { HasText = "Owed now" }).Locator(".value")).ToHaveTextAsync("2.00 元");

        var (status, _) = await new Admin(server.Http).SendAsync(HttpMethod.Post, "/admin/economy/simulations", JsonSerializer.Serialize(Summary));
        Assert.Equal(System.Net.HttpStatusCode.Created, status);
        // a later summary stored by an instance with other economy settings belongs to those settings only
        await using (var db = server.Database.Open())
        {
            // Only the hash and the player count differ, so a page that ignored the hash could
            // show 5 players instead of 10,000.
            await db.ExecuteAsync("INSERT INTO economy_simulations (settings_hash, stored_ms, summary) VALUES ('other settings', 0, @text)",
                new { text = JsonSerializer.Serialize(Summary with { players = 5 }) });
        }
        // Locators are evaluated at each use, so the table and ExpectRow also work on the reloaded
        // page.
        await page.ReloadAsync();
        await Expect(page.Locator("#no-simulation")).ToHaveCountAsync(0);
        await Expect(page.Locator("main")).ToContainTextAsync("Last simulation: 10,000 players over 30 days, seed 7, on postgres, finished 2026-01-01 00:00 UTC.");
        await ExpectRow("Players", "1", "1", "1", "10,000");
        await ExpectRow("Packets granted per player-day", "2", "0.286", "0.067", "21.5");
        await ExpectRow("Median days to a cash-out", "0.0", "0.0", "0.0", "11.5");
        // The simulation's total is derived from its daily figure: 1,200 元 a day over 30 days is
        // 36,000 元.
        await ExpectRow("Yuan paid", "1.00 元", "1.00 元", "1.00 元", "36,000.00 元");
        await Expect(page.Locator(".tile", new() { HasText = "simulation's end" }).Locator(".value")).ToHaveTextAsync("150000.50 元");
        await ConsoleServer.ShotAsync(page, "economy-1280");
        await page.Context.CloseAsync();
    }
}
