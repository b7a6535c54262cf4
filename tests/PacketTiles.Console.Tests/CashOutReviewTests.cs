/*
 * Drives the console's cash-out pages as signed-in operators and checks each outcome on the page,
 * in the HTTP status or in the database rows behind it. The tests share one server and database
 * through the class fixture, so orders left by one test may be in the queue of the next. A test
 * that needs an order therefore creates its own and picks its table row by the first eight
 * characters of the uuid. Sessions come from SignedInAsync, and each test closes its browser
 * context at the end, since the browser outlives the single test.
 */
using Dapper;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Playwright;
using PacketTiles.Server.Security;
using static Microsoft.Playwright.Assertions;

namespace PacketTiles.Console.Tests;

/// <summary>An operator reviewing cash-outs made through the reward routes, in a real browser against the real server.</summary>
public sealed class CashOutReviewTests(ConsoleServer server) : IClassFixture<ConsoleServer>
{
    [Fact]
    public async Task An_approved_order_leaves_the_queue_and_is_audited()
    {
        var uuid = await server.PendingOrderAsync();
        var page = await server.SignedInAsync();
        await page.ClickAsync("nav >> text=Cash-outs");
        var row = page.Locator("tr", new() { HasText = uuid[..8] });
        // The queue shows payee data in part only: 张三 appears as 张*. Expect polls until the text
        // appears or a timeout passes, so no explicit wait for the page load is needed.
        await Expect(row).ToContainTextAsync("张*");
        await Expect(row).ToContainTextAsync("138****5678");
        await Expect(row).ToContainTextAsync("1.00 元");
        // Checked on the whole body rather than the row, so the full account may not appear
        // elsewhere on the page either.
        await Expect(page.Locator("body")).Not.ToContainTextAsync("zhangsan@example.com");
        await ConsoleServer.ShotAsync(page, "cashouts-1280");

        // First is needed because a locator action throws when several elements match.
        await row.Locator("a").First.ClickAsync();
        await ConsoleServer.ShotAsync(page, "order-1280");
        await page.ClickAsync("text=Approve…");
        await Expect(page.Locator("h1")).ToHaveTextAsync("Approve this cash-out?");
        await ConsoleServer.ShotAsync(page, "confirm-1280");
        await page.ClickAsync("form.actions button[type=submit]");

        await Expect(page.Locator(".notice.ok")).ToContainTextAsync("is approved");
        // The absence is checked only after the notice has appeared; before that, a count of 0
        // could come from a page that is still loading.
        await Expect(page.Locator("tr", new() { HasText = uuid[..8] })).ToHaveCountAsync(0);
        await using var db = server.Database.Open();
        // QuerySingleAsync throws unless exactly one row matches, so this also proves that the
        // approval was audited once.
        var audit = await db.QuerySingleAsync<(string Operator, string Action)>(
            "SELECT operator, action FROM audit WHERE subject = @uuid", new { uuid });
        Assert.Equal((ConsoleServer.OperatorName, "approve"), audit);
        await page.Context.CloseAsync();
    }

    [Fact]
    public async Task A_second_operator_reviewing_the_same_order_is_told_it_was_reviewed()
    {
        var uuid = await server.PendingOrderAsync();
        var first = await server.SignedInAsync();
        var second = await server.SignedInAsync();
        // Both sessions open the confirmation page before either submits, so the second form is
        // built while the order is still pending. Opened later, it would not exercise the conflict
        // on submission.
        foreach (var page in new[] { first, second })
        {
            await page.GotoAsync($"/console/cashouts/{uuid}/reject");
        }
        await first.ClickAsync("form.actions button[type=submit]");
        await Expect(first.Locator(".notice.ok")).ToContainTextAsync("is rejected");

        // The wait is registered before the click runs, so a quick answer is not missed. The
        // filter on POST passes over other responses, leaving the status of the form submission
        // itself.
        var answer = await second.RunAndWaitForResponseAsync(() => second.ClickAsync("form.actions button[type=submit]"),
            r => r.Request.Method == "POST");
        Assert.Equal(409, answer.Status);
        await Expect(second.Locator(".notice.error")).ToContainTextAsync("was already reviewed: it is rejected");
        await ConsoleServer.ShotAsync(second, "conflict-1280");
        // one refund only
        await using var db = server.Database.Open();
        // The first rejection writes one ledger row for the order; a count of 2 would mean that
        // the refused second submission refunded the player again.
        Assert.Equal(1, await db.ExecuteScalarAsync<long>("SELECT COUNT(*) FROM ledger WHERE ref = @uuid AND kind = 'cashout rejected'", new { uuid }));
        await first.Context.CloseAsync();
        await second.Context.CloseAsync();
    }

    [Fact]
    public async Task An_order_is_found_by_the_number_the_player_sees_marked_paid_and_shown_in_full_once_asked()
    {
        var uuid = await server.PendingOrderAsync("李四", "lisi@example.com");
        var playerId = await PlayerOfAsync(uuid);
        var page = await server.SignedInAsync(width: 390, height: 844);
        await page.GotoAsync("/console/cashouts");
        // The number searched for is the first eight characters of the uuid followed directly by
        // the player id: uuid 1a2b3c4d… of player 17 gives 1a2b3c4d17.
        await page.FillAsync("input[name=q]", uuid[..8] + playerId);
        await page.ClickAsync("form.search button");
        await ConsoleServer.ShotAsync(page, "search-390");
        // The selector takes a link only from the div directly after the "Found" heading, so a
        // link elsewhere on the page cannot stand in for the search result.
        await page.Locator("h2:has-text('Found') + div a").First.ClickAsync();
        await page.ClickAsync("text=Approve…");
        await page.ClickAsync("form.actions button[type=submit]");

        // The order is approved by now, and the page is opened anew by its full uuid to record the
        // payment.
        await page.GotoAsync($"/console/cashouts/{uuid}");
        await page.FillAsync("input[name=reference]", "ALI-2026-0001");
        await page.ClickAsync("text=Mark paid");
        await Expect(page.Locator(".facts")).ToContainTextAsync("reference ALI-2026-0001");
        // Marking the order paid must not uncover the account; the full values are expected only
        // after the explicit request below.
        await Expect(page.Locator(".facts")).Not.ToContainTextAsync("lisi@example.com");

        await page.ClickAsync("text=Show full payout details");
        await Expect(page.Locator(".facts")).ToContainTextAsync("lisi@example.com");
        await Expect(page.Locator(".facts")).ToContainTextAsync("李四");
        await ConsoleServer.ShotAsync(page, "order-390");

        await using var db = server.Database.Open();
        // Sorting by id gives the order in which the entries were written. The comparison covers
        // the whole list, so a missing, extra or misplaced entry fails, and revealing the details
        // must leave an entry too.
        var actions = (await db.QueryAsync<string>("SELECT action FROM audit WHERE subject = @uuid ORDER BY id", new { uuid })).ToList();
        Assert.Equal(["approve", "mark paid", "reveal payout details"], actions);
        await page.Context.CloseAsync();
    }

    [Fact]
    public async Task An_order_for_another_payee_than_the_bound_one_is_flagged()
    {
        // Two packets fund two cash-outs by the same player, where PendingOrderAsync opens the way
        // for just one.
        var device = await server.NewPlayerWithPacketsAsync(2);
        var first = (await device.CashOutAsync("王五", "wangwu@example.com")).Json.GetProperty("uuid").GetString()!;
        var playerId = await PlayerOfAsync(first);
        // The payee is unbound between the cash-outs so that the second can name someone else.
        // Afterwards the older order is the one that differs from the bound payee, so the flag is
        // expected on the first row and not on the second.
        await new PacketTiles.Server.Tests.Infrastructure.Admin(server.Http).OkAsync(HttpMethod.Post, $"/admin/players/{playerId}/payee/unbind");
        var second = (await device.CashOutAsync("赵六", "zhaoliu@example.com")).Json.GetProperty("uuid").GetString()!;

        var page = await server.SignedInAsync();
        await page.GotoAsync("/console/cashouts");
        await Expect(page.Locator("tr", new() { HasText = first[..8] }).Locator(".flag")).ToHaveTextAsync("other payee");
        await Expect(page.Locator("tr", new() { HasText = second[..8] }).Locator(".flag")).ToHaveCountAsync(0);
        await page.Context.CloseAsync();
    }

    [Fact]
    public async Task Stored_texts_show_their_hidden_characters_as_escapes_and_a_long_name_keeps_the_pages_in_the_window()
    {
        // stored before payee texts were checked: the reward routes refuse such a form now
        var uuid = await server.PendingOrderAsync();
        // Taken from the running server's own services, so the values written below can be
        // decrypted by the pages that show them.
        var protector = server.Server.Services.GetRequiredService<PersonalDataProtector>();
        // One zero-width space and 9,999 visible characters make a name of 10,000 characters,
        // which tests both the escaping and the layout.
        var name = protector.Encrypt("\u200B" + new string('张', 9_999));
        var account = protector.Encrypt("\u202Emoc.elpmaxe@bob");
        await using (var db = server.Database.Open())
        {
            await db.ExecuteAsync("UPDATE cash_orders SET real_name = @name, payout_account = @account WHERE uuid = @uuid", new { name, account, uuid });
        }
        var page = await server.SignedInAsync();

        await page.GotoAsync("/console/cashouts");
        var row = page.Locator("tr", new() { HasText = uuid[..8] });
        // An array expectation requires exactly these elements in this order: one escape in the
        // name, then one in the account. The verbatim strings match a visible backslash and code,
        // not the characters themselves.
        await Expect(row.Locator(".escape")).ToHaveTextAsync([@"\u200B", @"\u202E"]);
        // Counts the scroll containers whose content is wider than their box; 0 means that none
        // needs sideways scrolling despite the long name.
        Assert.Equal(0, await page.EvaluateAsync<int>("() => [...document.querySelectorAll('.scroll')].filter(s => s.scrollWidth > s.clientWidth).length"));
        await ConsoleServer.ShotAsync(page, "cashouts-escaped-1280");

        await page.GotoAsync($"/console/cashouts/{uuid}/approve");
        // The window is 1280 pixels wide, so a larger scrollWidth would mean that the whole page
        // scrolls sideways.
        Assert.InRange(await page.EvaluateAsync<int>("() => document.documentElement.scrollWidth"), 0, 1280);
        await ConsoleServer.ShotAsync(page, "confirm-long-name-1280");
        await page.GotoAsync($"/console/cashouts/{uuid}");
        await page.ClickAsync("text=Show full payout details");
        // Showing the details in full lifts the masking but keeps the escaping.
        await Expect(page.Locator(".facts")).ToContainTextAsync(@"\u202Emoc.elpmaxe@bob");
        Assert.InRange(await page.EvaluateAsync<int>("() => document.documentElement.scrollWidth"), 0, 1280);
        await page.Context.CloseAsync();
    }

    [Fact]
    public async Task A_missing_order_answers_a_clear_page()
    {
        var page = await server.SignedInAsync();
        var answer = await page.GotoAsync("/console/cashouts/00000000000000000000000000000000/approve");
        // GotoAsync returns the response for an error status instead of throwing, so the 404 can
        // be asserted along with the page's text.
        Assert.Equal(404, answer!.Status);
        await Expect(page.Locator(".notice.error")).ToHaveTextAsync("There is no cash-out order with this id.");
        await page.Context.CloseAsync();
    }

    /// <summary>
    /// Reads the player id from the order's row, because the cash-out reply is used here only for
    /// its uuid. Pass the uuid of a stored order: with no matching row Dapper returns 0 rather than
    /// failing.
    /// </summary>
    private async Task<long> PlayerOfAsync(string uuid)
    {
        await using var db = server.Database.Open();
        return await db.ExecuteScalarAsync<long>("SELECT player_id FROM cash_orders WHERE uuid = @uuid", new { uuid });
    }
}
