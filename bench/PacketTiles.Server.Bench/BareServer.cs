using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;
using PacketTiles.Protocol;
using PacketTiles.Server.Protocol;

namespace PacketTiles.Server.Bench;

/// <summary>
/// The yardstick, run as a process of its own: a bare minimal endpoint on Kestrel that does the protocol's own
/// framing work for every reward route and nothing else: reads the two headers and the raw body, strips the zero
/// bytes, reads the JSON record and writes a JSON reply, with the server's own helpers. What the server costs
/// beyond this is its storage and its rules.
/// </summary>
internal static class BareServer
{
    public static async Task RunAsync(string url)
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        builder.WebHost.UseUrls(url);
        var app = builder.Build();
        app.MapGet("/health", () => Results.Ok());
        app.MapPost(RewardRoutes.Group + "/{**route}", async (HttpRequest request) =>
        {
            if (!RewardHeaders.IsAcceptable(request.Headers[RewardHeaders.GamePackage].ToString())
                || !RewardHeaders.IsAcceptable(request.Headers[RewardHeaders.DeviceUdid].ToString()))
            {
                return Results.BadRequest();
            }
            var body = await BodyReader.ReadAsync(request, 64 * 1024, request.HttpContext.RequestAborted);
            var record = body is null ? null : ProtocolJson.TryRead<LookAdRequest>(RewardFraming.Json(body), RequestJson.Options);
            return record is null
                ? Results.BadRequest()
                : TypedResults.Json(new LookAdReply { hasRedPacket = record.currentPassedID > 0 }, ProtocolJson.Options);
        });
        await app.RunAsync();
    }
}
