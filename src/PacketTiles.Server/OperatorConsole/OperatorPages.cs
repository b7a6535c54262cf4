/*
 * Lists the operators and takes the posts that disable or enable one. The handlers keep no state:
 * Operators makes the change and writes its audit line, then reports an outcome that becomes
 * either a redirect to the list or a notice saying why nothing changed. The signed-in operator is
 * passed along as the actor, so the audit names who acted.
 */
using Microsoft.AspNetCore.Mvc;
using PacketTiles.Server.OperatorConsole.Pages;
using static PacketTiles.Server.OperatorConsole.ConsoleEndpoints;

namespace PacketTiles.Server.OperatorConsole;

/// <summary>
/// The operators, their open sessions and when they were last seen; disabling one (which ends its sessions on
/// every instance) and enabling it again, both audited. The last enabled operator cannot be disabled here.
/// </summary>
internal static class OperatorPages
{
    private const string Section = "operators";
    private const string Home = ConsoleSession.BasePath + "/operators";

    public static void MapOperators(this RouteGroupBuilder console)
    {
        console.MapGet("/operators", List);
        console.MapPost("/operators/{name}/disable", Disable);
        console.MapPost("/operators/{name}/enable", Enable);
    }

    /// <summary>
    /// The time passed in decides which sessions count as open, so expired ones are left out of the
    /// figures.
    /// </summary>
    private static async Task<IResult> List(HttpContext http, Operators operators, TimeProvider clock) =>
        Page<OperatorsPage>(new
        {
            View = View(http),
            Operators = await operators.ListAsync(clock.GetUtcNow().ToUnixTimeMilliseconds(), http.RequestAborted),
        });

    /// <summary>
    /// The last arm answers NotEnabled, which covers an unknown name as well as an operator already
    /// disabled, for instance by a second post from a stale page.
    /// </summary>
    private static async Task<IResult> Disable(HttpContext http, string name, [FromForm] string? confirm, Operators operators) =>
        await operators.DisableAsync(name, http.User.Operator(), keepOneEnabled: true, http.RequestAborted) switch
        {
            DisableOutcome.Disabled => TypedResults.Redirect(Home),
            DisableOutcome.LastEnabled => Notice(http, StatusCodes.Status409Conflict, "Not disabled",
                $"{name} is the last enabled operator: enable or add another first. Nothing was changed.", Section, Home),
            _ => Notice(http, StatusCodes.Status404NotFound, "Not disabled", $"There is no enabled operator named {name}.", Section, Home),
        };

    /// <summary>
    /// False likewise covers both an unknown name and an operator who is already enabled.
    /// </summary>
    private static async Task<IResult> Enable(HttpContext http, string name, [FromForm] string? confirm, Operators operators) =>
        await operators.EnableAsync(name, http.User.Operator(), http.RequestAborted)
            ? TypedResults.Redirect(Home)
            : Notice(http, StatusCodes.Status404NotFound, "Not enabled", $"There is no disabled operator named {name}.", Section, Home);
}
