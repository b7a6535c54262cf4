using System.Text;
using Microsoft.AspNetCore.Http.HttpResults;
using Microsoft.Extensions.Options;
using PacketTiles.Protocol;
using PacketTiles.Server.Hosting;
using PacketTiles.Server.Options;
using PacketTiles.Server.Protocol;
using PacketTiles.Server.Storage;

namespace PacketTiles.Server.Endpoints;

/// <summary>The report collector: error reports at /MusicError, events at /event, framed bodies, stored.</summary>
internal static class ReportEndpoints
{
    public static IEndpointRouteBuilder MapReports(this IEndpointRouteBuilder app)
    {
        app.MapPost("/MusicError", Error).RequireRateLimiting(RateLimits.PerDevice);
        app.MapPost("/event", Event).RequireRateLimiting(RateLimits.PerDevice);
        return app;
    }

    private static Task<Results<NoContent, ProblemHttpResult>> Error(HttpContext http, IStore store, IOptions<LimitsOptions> limits, CancellationToken ct) =>
        StoreAsync("error", http, store, limits.Value, ct);

    private static Task<Results<NoContent, ProblemHttpResult>> Event(HttpContext http, IStore store, IOptions<LimitsOptions> limits, CancellationToken ct) =>
        StoreAsync("event", http, store, limits.Value, ct);

    private static async Task<Results<NoContent, ProblemHttpResult>> StoreAsync(
        string kind, HttpContext http, IStore store, LimitsOptions limits, CancellationToken ct)
    {
        var body = await BodyReader.ReadAsync(http.Request, limits.MaxReportBodyBytes, ct);
        if (body is null)
        {
            return TypedResults.Problem("the report is too large", statusCode: StatusCodes.Status413PayloadTooLarge);
        }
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
        var text = Encoding.UTF8.GetString(payload);
        var package = Header(http, RewardHeaders.GamePackage);
        var udid = Header(http, RewardHeaders.DeviceUdid);
        await store.WriteAsync(udid ?? kind, uow => uow.ExecuteAsync(
            "INSERT INTO reports (kind, package, udid, received_ms, payload) VALUES (@kind, @package, @udid, @now, @text)",
            new { kind, package, udid, now = uow.NowMs, text }), ct);
        return TypedResults.NoContent();
    }

    private static string? Header(HttpContext http, string name)
    {
        var value = http.Request.Headers[name].ToString();
        return RewardHeaders.IsAcceptable(value) ? value : null;
    }
}
