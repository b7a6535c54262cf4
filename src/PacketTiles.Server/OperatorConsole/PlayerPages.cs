/*
 * Finds a player, shows that player's books and lifts a payee binding. Find never shows a player
 * itself: a usable id or a matching package and device id redirects to Show, which gives each
 * player one address, and other input returns the search form with a status and message. Show and
 * Unbind answer an unknown id with the same notice. Reads and changes go through AdminService and
 * PlayerRecords, and the handlers hold no state between requests.
 */
using Microsoft.AspNetCore.Mvc;
using PacketTiles.Server.OperatorConsole.Pages;
using PacketTiles.Server.Economy;
using static PacketTiles.Server.OperatorConsole.ConsoleEndpoints;

namespace PacketTiles.Server.OperatorConsole;

/// <summary>Player look-up by id or by package and device id; one player's books; lifting a payee binding (audited).</summary>
internal static class PlayerPages
{
    private const string Section = "players";
    private const string Home = ConsoleSession.BasePath + "/players";
    private const int OrdersShown = 50;
    private const int PacketsShown = 50;

    /// <summary>
    /// The long constraint keeps other text away from the handlers: a path such as /players/abc
    /// matches neither of the id routes.
    /// </summary>
    public static void MapPlayers(this RouteGroupBuilder console)
    {
        console.MapGet("/players", Find);
        console.MapGet("/players/{id:long}", Show);
        console.MapPost("/players/{id:long}/unbind", Unbind);
    }

    private static async Task<IResult> Find(HttpContext http, AdminService admin, string? id = null, string? package = null, string? udid = null)
    {
        // An id takes precedence, and the other two fields are then ignored. NumberStyles.None
        // allows digits only, so " 42 " is trimmed and redirects to player 42, while "-5", "1,000"
        // or a number too large for a long gets the message. Whether the player exists is left to
        // Show.
        if (!string.IsNullOrWhiteSpace(id))
        {
            return long.TryParse(id.Trim(), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var number)
                ? TypedResults.Redirect($"{Home}/{number}")
                : FindPage(http, StatusCodes.Status400BadRequest, "A player id is a whole number.");
        }
        if (!string.IsNullOrEmpty(package) || !string.IsNullOrEmpty(udid))
        {
            // One of the two alone does not identify a player, so half a pair is refused without a
            // look-up.
            if (string.IsNullOrEmpty(package) || string.IsNullOrEmpty(udid))
            {
                return FindPage(http, StatusCodes.Status400BadRequest, "Both the package and the device id are needed.");
            }
            return await admin.FindPlayerAsync(null, package.Trim(), udid.Trim(), http.RequestAborted) is { } player
                ? TypedResults.Redirect($"{Home}/{player.id}")
                : FindPage(http, StatusCodes.Status404NotFound, "No player has this package and device id.");
        }
        return FindPage(http, StatusCodes.Status200OK, null);
    }

    private static async Task<IResult> Show(HttpContext http, long id, AdminService admin, PlayerRecords records, int page = 0)
    {
        // Checked first, so that an unknown id gets the notice and not a page of empty books.
        if (await admin.FindPlayerAsync(id, null, null, http.RequestAborted) is not { } player)
        {
            return Missing(http);
        }
        // The page number comes from the query string and counts from 0; a negative one shows the
        // first page.
        page = Math.Max(0, page);
        var (ledger, more) = await records.LedgerAsync(id, page, http.RequestAborted);
        return Page<PlayerPage>(new
        {
            View = View(http),
            Player = player,
            Orders = await admin.PlayerOrdersAsync(id, OrdersShown, http.RequestAborted),
            Ledger = ledger,
            MoreLedger = more,
            Page = page,
            Packets = await records.PacketsAsync(id, PacketsShown, http.RequestAborted),
        });
    }

    /// <summary>
    /// Redirecting after the change shows the player's new state, and reloading that page does not
    /// post the unbinding again.
    /// </summary>
    private static async Task<IResult> Unbind(HttpContext http, long id, [FromForm] string? confirm, AdminService admin) =>
        await admin.UnbindPayeeAsync(id, http.User.Operator(), http.RequestAborted)
            ? TypedResults.Redirect($"{Home}/{id}")
            : Missing(http);

    /// <summary>
    /// A null problem is the plain form, as on a first visit with no search fields.
    /// </summary>
    private static IResult FindPage(HttpContext http, int status, string? problem) =>
        Page<PlayerFindPage>(new { View = View(http), Problem = problem }, status);

    private static IResult Missing(HttpContext http) =>
        Notice(http, StatusCodes.Status404NotFound, "No such player", "There is no player with this id.", Section, Home);
}
