/*
 * Maps the clock, simulation, figures and books routes onto the group it is given, so filters on
 * that group cover them too; AdminEndpoints.MapAdmin passes the group that checks the bearer
 * token. The handlers keep no state here and take their services as parameters. Both POST handlers
 * read JSON through ReadBodyAsync, which gives null for a body it cannot use, and answer that null
 * with 400 before they call a service.
 */
using Microsoft.AspNetCore.Http.HttpResults;
using PacketTiles.Protocol;
using PacketTiles.Protocol.Economy;
using PacketTiles.Server.Economy;
using PacketTiles.Server.Protocol;

namespace PacketTiles.Server.Endpoints;

/// <summary>
/// The economy in the admin API: the economy clock (its reading; a simulated clock moved forward), the
/// summaries of simulated populations, the live figures of the last days, and the books.
/// </summary>
internal static class AdminEconomyEndpoints
{
    /// <summary>
    /// 16384 bytes. A body for which BodyReader gives null under this limit ends as a 400 here, not
    /// as the 413 of the report and document routes.
    /// </summary>
    private const int MaxBodyBytes = 16 * 1024;

    public static RouteGroupBuilder MapAdminEconomy(this RouteGroupBuilder admin)
    {
        admin.MapGet("/clock", ReadClock);
        admin.MapPost("/clock", AdvanceClock);
        admin.MapPost("/economy/simulations", StoreSimulation);
        admin.MapGet("/economy/figures", Figures);
        admin.MapGet("/economy/books", Books);
        return admin;
    }

    private static async Task<Ok<EconomyClockReading>> ReadClock(EconomyClockControl clock, CancellationToken ct) =>
        TypedResults.Ok(await clock.ReadAsync(ct));

    /// <summary>200 with the new reading; 409 with the present one when it would go back; 400 on the system clock.</summary>
    private static async Task<Results<Ok<EconomyClockReading>, Conflict<EconomyClockReading>, BadRequest<string>>> AdvanceClock(
        HttpRequest request, EconomyClockControl clock, CancellationToken ct)
    {
        if (await ReadBodyAsync<EconomyClockAdvance>(request, ct) is not { } advance)
        {
            return TypedResults.BadRequest("the body is {\"nowMs\": Unix milliseconds}");
        }
        // A reading comes back with the outcome, so the 200 and the 409 can both carry it. Any
        // outcome but the two named falls to the last arm, so a new enum member would be reported
        // as an unsimulated clock until it gets its own arm.
        var (outcome, reading) = await clock.AdvanceAsync(advance.nowMs, ct);
        return outcome switch
        {
            ClockAdvanceOutcome.Advanced => TypedResults.Ok(reading),
            ClockAdvanceOutcome.WouldGoBack => TypedResults.Conflict(reading),
            _ => TypedResults.BadRequest("the economy clock is not simulated (Server:Clock=system): only a simulated clock is moved"),
        };
    }

    private static async Task<Results<Created<SimulationSummary>, BadRequest<string>>> StoreSimulation(
        HttpRequest request, Simulations simulations, CancellationToken ct)
    {
        if (await ReadBodyAsync<SimulationSummary>(request, ct) is not { } summary)
        {
            return TypedResults.BadRequest("the body is a simulation summary with every field");
        }
        // Check gives the reason as text, or null when it finds none; it has to come before
        // StoreAsync so that a refused summary is not stored.
        if (Simulations.Check(summary) is { } problem)
        {
            return TypedResults.BadRequest(problem);
        }
        await simulations.StoreAsync(summary, ct);
        // The null leaves the reply without a Location header; the cast picks the string overload
        // over the Uri one.
        return TypedResults.Created((string?)null, summary);
    }

    /// <summary>
    /// Without the argument days is 1. A value out of range is refused, not clamped: 0 gives 400.
    /// </summary>
    private static async Task<Results<Ok<EconomyFigures>, BadRequest<string>>> Figures(EconomyReport report, CancellationToken ct, int days = 1) =>
        days is >= 1 and <= EconomyReport.MostDays
            ? TypedResults.Ok(await report.FiguresAsync(days, ct))
            : TypedResults.BadRequest($"days must be 1 to {EconomyReport.MostDays}");

    private static async Task<Ok<EconomyBooks>> Books(EconomyReport report, CancellationToken ct) =>
        TypedResults.Ok(await report.BooksAsync(ct));

    private static async Task<T?> ReadBodyAsync<T>(HttpRequest request, CancellationToken ct) where T : class =>
        await BodyReader.ReadAsync(request, MaxBodyBytes, ct) is { } body ? ProtocolJson.TryRead<T>(body, AdminJson.Options) : null;
}
