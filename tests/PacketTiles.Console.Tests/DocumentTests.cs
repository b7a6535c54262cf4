/*
 * Edits gameconfig.json through the console's document pages and compares what an operator is told
 * with what the game route then serves. The tests share one server and its version history, so
 * each reads the current text or version first instead of assuming a fixed one. Refused saves and
 * restores must leave the served text alone, and the successful restore puts the starting value
 * back. One test covers the read-only economy page.
 */
using Dapper;
using static Microsoft.Playwright.Assertions;

namespace PacketTiles.Console.Tests;

/// <summary>Editing the served documents in the browser: checked saves, the version check, restores.</summary>
public sealed class DocumentTests(ConsoleServer server) : IClassFixture<ConsoleServer>
{
    /// <summary>
    /// The before and after reads use this same address, so a difference between them comes from
    /// the document and not from the request.
    /// </summary>
    private const string Served = "/config/gameconfig?v=1.0.0&t=1767225600000";

    [Fact]
    public async Task An_invalid_save_is_refused_with_its_reason_and_the_served_document_stays()
    {
        var before = await server.Http.GetStringAsync(Served);
        var page = await server.SignedInAsync();
        await page.ClickAsync("nav >> text=Documents");
        await ConsoleServer.ShotAsync(page, "documents-1280");
        await page.ClickAsync("text=gameconfig.json");
        var text = await page.InputValueAsync("textarea");
        // Replace changes every occurrence. Two ratios of 50 that add up to 100 become 60 each,
        // hence the 120 in the expected reason.
        await page.FillAsync("textarea", text.Replace("\"labelRatio\": 50", "\"labelRatio\": 60"));
        await page.ClickAsync("text=Check and save");

        await Expect(page.Locator(".notice.error")).ToHaveTextAsync("Not saved: the labelRatio values add up to 120, not 100");
        // the operator's text is kept to be corrected
        Assert.Contains("\"labelRatio\": 60", await page.InputValueAsync("textarea"));
        await ConsoleServer.ShotAsync(page, "document-refused-1280");
        // The error notice alone would not show that nothing was stored, so the served text is
        // compared as well.
        Assert.Equal(before, await server.Http.GetStringAsync(Served));
        await page.Context.CloseAsync();
    }

    [Fact]
    public async Task The_second_of_two_saves_from_the_same_version_is_told_it_changed_and_a_restore_serves_the_earlier_text()
    {
        var first = await server.SignedInAsync();
        var second = await server.SignedInAsync();
        // Both sessions load the form before either saves, so both carry the same basedOn version.
        // That makes the second save a conflict.
        foreach (var page in new[] { first, second })
        {
            await page.GotoAsync("/console/documents/edit?name=gameconfig.json");
        }
        var original = await first.InputValueAsync("textarea");
        var version = await first.InputValueAsync("input[name=basedOn]");
        await first.FillAsync("textarea", original.Replace("\"adLoadInterval\": 30", "\"adLoadInterval\": 45"));
        await first.ClickAsync("text=Check and save");
        await Expect(first.Locator(".notice.ok")).ToContainTextAsync("is served now");
        // Spaces are removed before the search, so the check does not depend on how the served
        // JSON is laid out.
        Assert.Contains("\"adLoadInterval\":45", (await server.Http.GetStringAsync(Served)).Replace(" ", ""));

        await second.FillAsync("textarea", original.Replace("\"adLoadInterval\": 30", "\"adLoadInterval\": 60"));
        await second.ClickAsync("text=Check and save");
        await Expect(second.Locator(".notice.error")).ToContainTextAsync($"changed since version {version} was opened");
        // Still 45 and not 60: the late save must not overwrite the first one.
        Assert.Contains("\"adLoadInterval\":45", (await server.Http.GetStringAsync(Served)).Replace(" ", ""));

        // the row of the version first opened
        await first.Locator("tbody tr", new() { Has = first.Locator($"td:text-is('{version}')") }).Locator("button").ClickAsync();
        await Expect(first.Locator(".notice.ok")).ToContainTextAsync("is served now");
        Assert.Contains("\"adLoadInterval\":30", (await server.Http.GetStringAsync(Served)).Replace(" ", ""));
        // A restore adds a version of its own, listed at the top with a note of its source, and
        // does not rewind the history.
        await Expect(first.Locator("tbody tr").First).ToContainTextAsync($"restore of {version}");
        await ConsoleServer.ShotAsync(first, "document-1280");
        await first.Context.CloseAsync();
        await second.Context.CloseAsync();
    }

    [Fact]
    public async Task A_restore_of_a_version_the_game_cannot_read_is_refused_with_its_reason()
    {
        var before = await server.Http.GetStringAsync(Served);
        // a version stored before the checks read nested records, then the served text again over it
        int broken;
        await using (var db = server.Database.Open())
        {
            // The highest version number is taken as the one being served, and its body is the
            // base for both rows inserted below.
            var served = await db.QueryFirstAsync<(long Version, string Body)>(
                "SELECT version, body FROM documents WHERE name = 'gameconfig.json' ORDER BY version DESC LIMIT 1");
            broken = (int)served.Version + 1;
            // If version 3 is served, version 4 gets loadTimeout as the string "10" and version 5
            // repeats the text of version 3. The unreadable version then exists only in the
            // history, and the newest text equals the one read at the start.
            foreach (var (version, body) in new[] { (broken, served.Body.Replace("\"loadTimeout\": 10", "\"loadTimeout\": \"10\"")), (broken + 1, served.Body) })
            {
                // Written straight to the table, because a save through the console would be
                // checked and refused.
                await db.ExecuteAsync("INSERT INTO documents (name, version, body, source, created_ms) VALUES ('gameconfig.json', @version, @body, 'console', 0)",
                    new { version, body });
            }
        }
        var page = await server.SignedInAsync();
        await page.GotoAsync("/console/documents/edit?name=gameconfig.json");

        await page.Locator("tbody tr", new() { Has = page.Locator($"td:text-is('{broken}')") }).Locator("button").ClickAsync();

        // The notice has to name the exact field, nested records included, so that the operator
        // can find the wrong value.
        await Expect(page.Locator(".notice.error")).ToContainTextAsync(
            $"Not restored: version {broken} does not pass the checks: configs[0].adConfigs[0].loadTimeout must be a whole number");
        Assert.Equal(before, await server.Http.GetStringAsync(Served));
        await page.Context.CloseAsync();
    }

    [Fact]
    public async Task The_economy_page_shows_the_settings_in_force()
    {
        // A phone-sized window, for the narrow layout in the screenshot.
        var page = await server.SignedInAsync(width: 390, height: 844);
        await page.GotoAsync("/console/economy");
        await Expect(page.Locator("tr", new() { HasText = "Economy:CashOutYuan" })).ToContainTextAsync("1");
        await Expect(page.Locator("tr", new() { HasText = "Limits:AdminFailuresPerMinute" })).ToContainTextAsync("10");
        await ConsoleServer.ShotAsync(page, "economy-390");
        await page.Context.CloseAsync();
    }
}
