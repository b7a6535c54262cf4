using Microsoft.AspNetCore.Http.HttpResults;
using PacketTiles.Protocol;
using PacketTiles.Server.Economy;
using PacketTiles.Server.Protocol;

namespace PacketTiles.Server.Endpoints;

/// <summary>A reward request as read from the wire: the player's key and the request record, or why it was refused.</summary>
internal readonly record struct RewardRequest<T>(PlayerKey Key, T Body, ProblemHttpResult? Problem);

/// <summary>
/// Reads a reward request: the headers "gamePackage" and "deviceudid", and the raw body
/// (JSON text followed by four zero bytes, or without them). Bad input is a 4xx and changes nothing.
/// </summary>
internal static class RewardRequestReader
{
    public static async Task<RewardRequest<T>> ReadAsync<T>(HttpContext http, int maxBodyBytes, CancellationToken ct) where T : class
    {
        var package = http.Request.Headers[RewardHeaders.GamePackage].ToString();
        var udid = http.Request.Headers[RewardHeaders.DeviceUdid].ToString();
        if (package.Length == 0 || udid.Length == 0)
        {
            return Refuse<T>(StatusCodes.Status400BadRequest, "the headers gamePackage and deviceudid are required");
        }
        if (!RewardHeaders.IsAcceptable(package) || !RewardHeaders.IsAcceptable(udid))
        {
            return Refuse<T>(StatusCodes.Status400BadRequest, "a header is too long or holds control characters");
        }
        var body = await BodyReader.ReadAsync(http.Request, maxBodyBytes, ct);
        if (body is null)
        {
            return Refuse<T>(StatusCodes.Status413PayloadTooLarge, "the body is too large");
        }
        var record = ProtocolJson.TryRead<T>(RewardFraming.Json(body), RequestJson.Options);
        if (record is null)
        {
            return Refuse<T>(StatusCodes.Status400BadRequest, "the body is not the JSON object of this route");
        }
        return new RewardRequest<T>(new PlayerKey(package, udid), record, null);
    }

    private static RewardRequest<T> Refuse<T>(int status, string detail) =>
        new(default, default!, TypedResults.Problem(detail, statusCode: status));
}
