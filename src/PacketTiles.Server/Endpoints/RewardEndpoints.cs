using Microsoft.AspNetCore.Http.HttpResults;
using Microsoft.Extensions.Options;
using PacketTiles.Server.Economy;
using PacketTiles.Server.Hosting;
using PacketTiles.Server.Options;
using PacketTiles.Server.Protocol;

namespace PacketTiles.Server.Endpoints;

/// <summary>
/// The reward server: POST routes under /reward. Replies are plain JSON with the
/// members' exact names; 204 when there is nothing to tell (the game passes over it silently).
/// </summary>
internal static class RewardEndpoints
{
    public static IEndpointRouteBuilder MapReward(this IEndpointRouteBuilder app)
    {
        var group = app.MapGroup("/reward").RequireRateLimiting(RateLimits.PerDevice);
        group.MapPost("/login", Login);
        group.MapPost("/look/ad/v2", LookAd);
        group.MapPost("/cash/v2", Open);
        group.MapPost("/game/pass/v2", GamePass);
        group.MapPost("/turntable/trigger/v2", Turntable);
        group.MapPost("/cash/trigger/v2", CashOut);
        group.MapPost("/cash/record/v2", CashRecord);
        return app;
    }

    private static JsonHttpResult<T> Reply<T>(T record) => TypedResults.Json(record, ProtocolJson.Options);

    private static async Task<Results<JsonHttpResult<GCLogin>, ProblemHttpResult>> Login(
        HttpContext http, RewardService rewards, IOptions<LimitsOptions> limits, CancellationToken ct)
    {
        var request = await RewardRequestReader.ReadAsync<CGLogin>(http, limits.Value.MaxRewardBodyBytes, ct);
        if (request.Problem is { } problem)
        {
            return problem;
        }
        return Reply(await rewards.LoginAsync(request.Key, request.Body, ct));
    }

    private static async Task<Results<JsonHttpResult<GCLookAd>, ProblemHttpResult>> LookAd(
        HttpContext http, RewardService rewards, IOptions<LimitsOptions> limits, CancellationToken ct)
    {
        var request = await RewardRequestReader.ReadAsync<CGLookAd>(http, limits.Value.MaxRewardBodyBytes, ct);
        if (request.Problem is { } problem)
        {
            return problem;
        }
        return Reply(await rewards.LookAdAsync(request.Key, ct));
    }

    private static async Task<Results<JsonHttpResult<GCCash>, NoContent, ProblemHttpResult>> Open(
        HttpContext http, RewardService rewards, IOptions<LimitsOptions> limits, CancellationToken ct)
    {
        var request = await RewardRequestReader.ReadAsync<CGEmpty>(http, limits.Value.MaxRewardBodyBytes, ct);
        if (request.Problem is { } problem)
        {
            return problem;
        }
        return await rewards.OpenAsync(request.Key, ct) is { } opened ? Reply(opened) : TypedResults.NoContent();
    }

    private static async Task<Results<JsonHttpResult<GCGamePass>, ProblemHttpResult>> GamePass(
        HttpContext http, RewardService rewards, IOptions<LimitsOptions> limits, CancellationToken ct)
    {
        var request = await RewardRequestReader.ReadAsync<CGGamePass>(http, limits.Value.MaxRewardBodyBytes, ct);
        if (request.Problem is { } problem)
        {
            return problem;
        }
        return Reply(await rewards.GamePassAsync(request.Key, request.Body.passedID, ct));
    }

    private static async Task<Results<JsonHttpResult<GCTurnTableTrigger>, ProblemHttpResult>> Turntable(
        HttpContext http, RewardService rewards, IOptions<LimitsOptions> limits, CancellationToken ct)
    {
        var request = await RewardRequestReader.ReadAsync<CGEmpty>(http, limits.Value.MaxRewardBodyBytes, ct);
        if (request.Problem is { } problem)
        {
            return problem;
        }
        return Reply(await rewards.TurntableAsync(request.Key, ct));
    }

    private static async Task<Results<JsonHttpResult<GCCashTrigger>, ProblemHttpResult>> CashOut(
        HttpContext http, RewardService rewards, IOptions<LimitsOptions> limits, CancellationToken ct)
    {
        var request = await RewardRequestReader.ReadAsync<CGCashTrigger>(http, limits.Value.MaxRewardBodyBytes, ct);
        if (request.Problem is { } problem)
        {
            return problem;
        }
        return Reply(await rewards.CashOutAsync(request.Key, request.Body, ct));
    }

    private static async Task<Results<JsonHttpResult<GCCashRecord>, NoContent, ProblemHttpResult>> CashRecord(
        HttpContext http, RewardService rewards, IOptions<LimitsOptions> limits, CancellationToken ct)
    {
        var request = await RewardRequestReader.ReadAsync<CGEmpty>(http, limits.Value.MaxRewardBodyBytes, ct);
        if (request.Problem is { } problem)
        {
            return problem;
        }
        return await rewards.CashRecordAsync(request.Key, ct) is { } order ? Reply(order) : TypedResults.NoContent();
    }
}
