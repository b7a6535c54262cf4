/*
 * Maps the console's cash-out pages onto AdminService, which looks up and changes the orders; the
 * handlers here choose which page, redirect or notice answers. A decision is first shown as a
 * confirmation page by GET, and a POST then asks AdminService to carry it out; marking an order
 * paid is a separate POST. A successful review or payment mark answers with a redirect, so
 * reloading the resulting page does not send the form again. Unknown orders get 404, and orders in
 * the wrong state get 409.
 */
using Microsoft.AspNetCore.Mvc;
using PacketTiles.Server.OperatorConsole.Pages;
using PacketTiles.Server.Economy;
using static PacketTiles.Server.OperatorConsole.ConsoleEndpoints;

namespace PacketTiles.Server.OperatorConsole;

/// <summary>
/// The review queue, order search, and the review of one order: approve or reject after a confirmation page,
/// mark an approved order paid, show its payout details in the clear (audited). The review rules are the admin API's.
/// </summary>
internal static class CashOutPages
{
    private const string Section = "cashouts";
    private const string Home = ConsoleSession.BasePath + "/cashouts";
    private const int QueueLength = 200;
    private const int MaxReferenceLength = AdminService.MaxPayoutReferenceLength;

    public static void MapCashOuts(this RouteGroupBuilder console)
    {
        console.MapGet("/cashouts", Queue);
        console.MapGet("/cashouts/{uuid}", Order);
        console.MapGet("/cashouts/{uuid}/{decision:regex(^(approve|reject)$)}", Confirm);
        console.MapPost("/cashouts/{uuid}/{decision:regex(^(approve|reject)$)}", Review);
        console.MapPost("/cashouts/{uuid}/paid", MarkPaid);
        console.MapPost("/cashouts/{uuid}/reveal", Reveal);
    }

    /// <summary>The queue, oldest first; <paramref name="reviewed"/> names the order just reviewed, whose outcome is shown on top.</summary>
    private static async Task<IResult> Queue(HttpContext http, AdminService admin, string? q = null, string? reviewed = null)
    {
        var queue = await admin.ListOrdersAsync(CashOuts.PendingReview, QueueLength, http.RequestAborted);
        var found = string.IsNullOrWhiteSpace(q) ? null : await admin.SearchOrdersAsync(q, http.RequestAborted);
        // The message states the status stored now, not one taken from the query string, and an
        // unknown id shows no message.
        var done = reviewed is null ? null : await admin.FindOrderAsync(reviewed, http.RequestAborted) is { } order
            ? $"Order {order.idText} is {order.status}." : null;
        return Page<CashOutsPage>(new { View = View(http), Queue = queue, Found = found, Query = q, Done = done });
    }

    private static async Task<IResult> Order(HttpContext http, string uuid, AdminService admin) =>
        await admin.FindOrderAsync(uuid, http.RequestAborted) is { } order
            ? Page<OrderPage>(new { View = View(http), Order = order })
            : Missing(http);

    private static async Task<IResult> Confirm(HttpContext http, string uuid, string decision, AdminService admin)
    {
        if (await admin.FindOrderAsync(uuid, http.RequestAborted) is not { } order)
        {
            return Missing(http);
        }
        // This check only spares the operator a useless form: two operators can both have it open,
        // and then the outcome of ReviewAsync decides on the POST.
        return order.status == CashOuts.PendingReview
            ? Page<ConfirmReviewPage>(new { View = View(http), Order = order, Approve = decision == "approve" })
            : AlreadyReviewed(http, order);
    }

    /// <summary>
    /// confirm is never read, but its [FromForm] binding marks the endpoint as taking a form, which
    /// is what makes minimal APIs ask for the anti-forgery token; the same holds for Reveal.
    /// </summary>
    private static async Task<IResult> Review(HttpContext http, string uuid, string decision, [FromForm] string? confirm, AdminService admin)
    {
        bool approve = decision == "approve";
        var (outcome, order) = await admin.ReviewAsync(uuid, approve, http.User.Operator(), http.RequestAborted);
        // The returned order is relied on only for Done. For an order already reviewed, a fresh
        // look-up gives the status to show, on the assumption that the order still exists.
        return outcome switch
        {
            ReviewOutcome.Done => TypedResults.Redirect($"{Home}?reviewed={order!.uuid}"),
            ReviewOutcome.NotFound => Missing(http),
            _ => AlreadyReviewed(http, (await admin.FindOrderAsync(uuid, http.RequestAborted))!),
        };
    }

    private static async Task<IResult> MarkPaid(HttpContext http, string uuid, [FromForm] string? reference, AdminService admin)
    {
        // Trimmed before the length check, so a reference of blanks is refused and surrounding
        // spaces do not count towards the limit.
        reference = reference?.Trim();
        if (string.IsNullOrEmpty(reference) || reference.Length > MaxReferenceLength)
        {
            return Notice(http, StatusCodes.Status400BadRequest, "Not marked paid",
                $"A payout reference of 1 to {MaxReferenceLength} characters is needed.", Section, $"{Home}/{uuid}");
        }
        return await admin.MarkPaidAsync(uuid, reference, http.User.Operator(), http.RequestAborted) switch
        {
            ReviewOutcome.Done => TypedResults.Redirect($"{Home}/{uuid}"),
            ReviewOutcome.NotFound => Missing(http),
            _ => Notice(http, StatusCodes.Status409Conflict, "Not marked paid",
                "Only an approved order that is not yet paid can be marked paid.", Section, $"{Home}/{uuid}"),
        };
    }

    private static async Task<IResult> Reveal(HttpContext http, string uuid, [FromForm] string? confirm, AdminService admin)
    {
        // The POST is answered with the page itself instead of a redirect, so the payout details
        // are in this one response and the plain order page stays without them. RevealAsync runs
        // first, and the order is looked up only if it returned a payout.
        var payout = await admin.RevealAsync(uuid, http.User.Operator(), http.RequestAborted);
        return payout is not null && await admin.FindOrderAsync(uuid, http.RequestAborted) is { } order
            ? Page<OrderPage>(new { View = View(http), Order = order, Payout = payout })
            : Missing(http);
    }

    private static IResult Missing(HttpContext http) =>
        Notice(http, StatusCodes.Status404NotFound, "No such order", "There is no cash-out order with this id.", Section, Home);

    private static IResult AlreadyReviewed(HttpContext http, AdminOrder order) =>
        Notice(http, StatusCodes.Status409Conflict, "Already reviewed",
            $"Order {order.idText} was already reviewed: it is {order.status}. Nothing was changed.", Section, $"{Home}/{order.uuid}");
}
