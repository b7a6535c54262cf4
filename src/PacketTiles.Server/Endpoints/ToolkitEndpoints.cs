using System.Globalization;
using Microsoft.AspNetCore.Http.HttpResults;
using Microsoft.Extensions.Options;
using PacketTiles.Server.Documents;
using PacketTiles.Server.Options;

namespace PacketTiles.Server.Endpoints;

/// <summary>
/// What the game's toolkit asks for: the world clock at /worldclock (the time of the US Eastern time zone, from
/// the server's clock) and the pack configuration document at /toolkit/packconfig.json.
/// </summary>
internal static class ToolkitEndpoints
{
    public static IEndpointRouteBuilder MapToolkit(this IEndpointRouteBuilder app)
    {
        app.MapGet("/worldclock", WorldClock);
        app.MapGet("/toolkit/packconfig.json", PackConfig);
        return app;
    }

    private static Ok<WorldClockReply> WorldClock(TimeProvider clock) =>
        TypedResults.Ok(WorldClockReply.At(clock.GetUtcNow(), EasternTime.Zone));

    private static Task<Results<ContentHttpResult, NotFound>> PackConfig(
        HttpRequest request, DocumentStore documents, IOptions<ServerOptions> options, CancellationToken ct) =>
        ConfigDocumentEndpoints.ServeAsync(DocumentStore.PackConfig, request, documents, options.Value, ct);
}

/// <summary>The world clock's fields; <c>currentDateTime</c> is "yyyy-MM-dd'T'HH:mmzzz", as the game reads it.</summary>
internal sealed record WorldClockReply(
    string currentDateTime, string utcOffset, string dayOfTheWeek, string timeZoneName, long currentFileTime,
    string ordinalDate, string serviceResponse)
{
    public static WorldClockReply At(DateTimeOffset instant, TimeZoneInfo zone)
    {
        var local = TimeZoneInfo.ConvertTime(instant, zone);
        var offset = (local.Offset < TimeSpan.Zero ? "-" : "+") + local.Offset.Duration().ToString(@"hh\:mm\:ss", CultureInfo.InvariantCulture);
        var name = zone.IsDaylightSavingTime(local) ? "Eastern Daylight Time" : "Eastern Standard Time";
        return new WorldClockReply(
            local.ToString("yyyy-MM-dd'T'HH:mmzzz", CultureInfo.InvariantCulture), offset, local.DayOfWeek.ToString(), name,
            instant.ToFileTime(), local.Year.ToString(CultureInfo.InvariantCulture) + "-" + local.DayOfYear.ToString(CultureInfo.InvariantCulture), "");
    }
}
