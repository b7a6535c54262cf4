/*
 * Takes in error and event reports through two routes that differ only in the kind they pass to
 * StoreAsync. The rate per address is applied by the routes' policy; StoreAsync then asks
 * ReportCollector to admit the report before it reads the body. The body is size-limited, stripped
 * of its framing and checked, and only then stored as text with the sender's package and device
 * headers.
 */
using System.Text;
using Microsoft.AspNetCore.Http.HttpResults;
using Microsoft.Extensions.Options;
using PacketTiles.Protocol;
using PacketTiles.Server.Policies;
using PacketTiles.Server.Options;
using PacketTiles.Server.Protocol;
using PacketTiles.Server.Reports;

namespace PacketTiles.Server.Endpoints;

/// <summary>
/// The report collector: error reports at /MusicError, events at /event, framed bodies, stored within the
/// rate of each address and of everyone together, and within the report store's budget.
/// </summary>
internal static class ReportEndpoints
{
    public static IEndpointRouteBuilder MapReports(this IEndpointRouteBuilder app)
    {
        app.MapPost("/MusicError", Error).RequireRateLimiting(RateLimits.ReportsPerAddress);
        app.MapPost("/event", Event).RequireRateLimiting(RateLimits.ReportsPerAddress);
        return app;
    }

    private static Task<Results<NoContent, ProblemHttpResult>> Error(
        HttpContext http, ReportCollector reports, IOptions<LimitsOptions> limits, CancellationToken ct) =>
        StoreAsync("error", http, reports, limits.Value, ct);

    private static Task<Results<NoContent, ProblemHttpResult>> Event(
        HttpContext http, ReportCollector reports, IOptions<LimitsOptions> limits, CancellationToken ct) =>
        StoreAsync("event", http, reports, limits.Value, ct);

    private static async Task<Results<NoContent, ProblemHttpResult>> StoreAsync(
        string kind, HttpContext http, ReportCollector reports, LimitsOptions limits, CancellationToken ct)
    {
        // Asked before the body is read, so a refused report costs no reading. A null lease counts
        // as admitted, since the pattern below matches only a lease that was not acquired. It is
        // disposed when the method ends, after the storing.
        using var lease = reports.Admit();
        if (lease is { IsAcquired: false })
        {
            RateLimits.SetRetryAfter(http.Response, lease);
            return TypedResults.Problem("too many reports", statusCode: StatusCodes.Status429TooManyRequests);
        }
        var body = await BodyReader.ReadAsync(http.Request, limits.MaxReportBodyBytes, ct);
        if (body is null)
        {
            return TypedResults.Problem("the report is too large", statusCode: StatusCodes.Status413PayloadTooLarge);
        }
        // The checks below look at the payload, not the body, so a body that has framing but no
        // content is refused as empty.
        var payload = ReportFraming.Payload(body);
        if (payload.IsEmpty)
        {
            return TypedResults.Problem("the report is empty", statusCode: StatusCodes.Status400BadRequest);
        }
        // reports are text; PostgreSQL cannot store a zero byte in a text column
        if (payload.Contains((byte)0))
        {
            return TypedResults.Problem("the report holds a zero byte", statusCode: StatusCodes.Status400BadRequest);
        }
        // Bytes that are not valid UTF-8 become replacement characters instead of failing the
        // request.
        await reports.StoreAsync(kind, Header(http, RewardHeaders.GamePackage), Header(http, RewardHeaders.DeviceUdid),
            Encoding.UTF8.GetString(payload), ct);
        return TypedResults.NoContent();
    }

    /// <summary>
    /// A value that is not acceptable becomes null and the report is still stored, whereas
    /// RewardRequestReader refuses the request for it.
    /// </summary>
    private static string? Header(HttpContext http, string name)
    {
        var value = http.Request.Headers[name].ToString();
        return RewardHeaders.IsAcceptable(value) ? value : null;
    }
}
