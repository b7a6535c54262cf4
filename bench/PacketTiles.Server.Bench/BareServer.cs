using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using PacketTiles.Protocol;
using PacketTiles.Server.Protocol;

namespace PacketTiles.Server.Bench;

/// <summary>
/// The yardstick: a bare minimal endpoint on Kestrel that does the protocol's own framing work and nothing
/// else: reads the two headers and the raw body, strips the zero bytes, reads the JSON record and writes
/// the JSON reply, with the server's own helpers. What the server costs beyond this is its storage and policy.
/// </summary>
internal static class BareServer
{
    public static async Task<(WebApplication App, Uri Address)> StartAsync()
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        builder.WebHost.UseUrls("http://127.0.0.1:0");
        var app = builder.Build();
        app.MapPost("/bare", async (HttpRequest request) =>
        {
            if (request.Headers[RewardHeaders.GamePackage].ToString().Length == 0 || request.Headers[RewardHeaders.DeviceUdid].ToString().Length == 0)
            {
                return Results.BadRequest();
            }
            var body = await BodyReader.ReadAsync(request, 64 * 1024, request.HttpContext.RequestAborted);
            var record = body is null ? null : ProtocolJson.TryRead<LookAdRequest>(RewardFraming.Json(body), RequestJson.Options);
            return record is null
                ? Results.BadRequest()
                : TypedResults.Json(new LookAdReply { hasRedPacket = record.currentPassedID > 0 }, ProtocolJson.Options);
        });
        await app.StartAsync();
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        return (app, new Uri(address));
    }
}
