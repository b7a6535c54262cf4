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

    private static Task<Results<JsonHttpResult<GCLogin>, ProblemHttpResult>> Login(
        HttpContext http, RewardService rewards, IOptions<LimitsOptions> limits, CancellationToken ct) =>
        Answer<CGLogin, GCLogin>(http, limits, request => rewards.LoginAsync(request.Key, request.Body, ct), ct);

    private static Task<Results<JsonHttpResult<GCLookAd>, ProblemHttpResult>> LookAd(
        HttpContext http, RewardService rewards, IOptions<LimitsOptions> limits, CancellationToken ct) =>
        Answer<CGLookAd, GCLookAd>(http, limits, request => rewards.LookAdAsync(request.Key, ct), ct);

    private static Task<Results<JsonHttpResult<GCCash>, NoContent, ProblemHttpResult>> Open(
        HttpContext http, RewardService rewards, IOptions<LimitsOptions> limits, CancellationToken ct) =>
        AnswerOrNothing<CGEmpty, GCCash>(http, limits, request => rewards.OpenAsync(request.Key, ct), ct);

    private static Task<Results<JsonHttpResult<GCGamePass>, ProblemHttpResult>> GamePass(
        HttpContext http, RewardService rewards, IOptions<LimitsOptions> limits, CancellationToken ct) =>
        Answer<CGGamePass, GCGamePass>(http, limits, request => rewards.GamePassAsync(request.Key, request.Body.passedID, ct), ct);

    private static Task<Results<JsonHttpResult<GCTurnTableTrigger>, ProblemHttpResult>> Turntable(
        HttpContext http, RewardService rewards, IOptions<LimitsOptions> limits, CancellationToken ct) =>
        Answer<CGEmpty, GCTurnTableTrigger>(http, limits, request => rewards.TurntableAsync(request.Key, ct), ct);

    private static Task<Results<JsonHttpResult<GCCashTrigger>, ProblemHttpResult>> CashOut(
        HttpContext http, RewardService rewards, IOptions<LimitsOptions> limits, CancellationToken ct) =>
        Answer<CGCashTrigger, GCCashTrigger>(http, limits, request => rewards.CashOutAsync(request.Key, request.Body, ct), ct);

    private static Task<Results<JsonHttpResult<GCCashRecord>, NoContent, ProblemHttpResult>> CashRecord(
        HttpContext http, RewardService rewards, IOptions<LimitsOptions> limits, CancellationToken ct) =>
        AnswerOrNothing<CGEmpty, GCCashRecord>(http, limits, request => rewards.CashRecordAsync(request.Key, ct), ct);

    // every route reads its request the same way; a refused request is answered with why
    private static async Task<Results<JsonHttpResult<TReply>, ProblemHttpResult>> Answer<TRequest, TReply>(
        HttpContext http, IOptions<LimitsOptions> limits, Func<RewardRequest<TRequest>, Task<TReply>> answer, CancellationToken ct)
        where TRequest : class
    {
        var request = await RewardRequestReader.ReadAsync<TRequest>(http, limits.Value.MaxRewardBodyBytes, ct);
        if (request.Problem is { } problem)
        {
            return problem;
        }
        return Reply(await answer(request));
    }

    // the same for a route that may have nothing to tell: 204, which the game passes over
    private static async Task<Results<JsonHttpResult<TReply>, NoContent, ProblemHttpResult>> AnswerOrNothing<TRequest, TReply>(
        HttpContext http, IOptions<LimitsOptions> limits, Func<RewardRequest<TRequest>, Task<TReply?>> answer, CancellationToken ct)
        where TRequest : class
        where TReply : class
    {
        var request = await RewardRequestReader.ReadAsync<TRequest>(http, limits.Value.MaxRewardBodyBytes, ct);
        if (request.Problem is { } problem)
        {
            return problem;
        }
        return await answer(request) is { } reply ? Reply(reply) : TypedResults.NoContent();
    }

    private static JsonHttpResult<T> Reply<T>(T record) => TypedResults.Json(record, ProtocolJson.Options);
}
