/*
 * Connects each reward route to one method of RewardService. A handler names its request and reply
 * types and passes a lambda to Answer, or to AnswerOrNothing when the service may have no reply.
 * Those two read the request with RewardRequestReader, return its problem if there is one, and
 * otherwise run the lambda and write the result as JSON. The game's rules are left to the service;
 * only the reading, the status codes and the JSON are settled here.
 */
using Microsoft.AspNetCore.Http.HttpResults;
using Microsoft.Extensions.Options;
using PacketTiles.Protocol;
using PacketTiles.Server.Economy;
using PacketTiles.Server.Policies;
using PacketTiles.Server.Options;

namespace PacketTiles.Server.Endpoints;

/// <summary>
/// The reward server: POST routes under /reward. Replies are plain JSON with the
/// members' exact names; 204 when there is nothing to tell (the game passes over it silently).
/// </summary>
internal static class RewardEndpoints
{
    public static IEndpointRouteBuilder MapReward(this IEndpointRouteBuilder app)
    {
        // Set on the group, so the PerDevice policy covers every route below, and a route added to
        // the group gets it too.
        var group = app.MapGroup(RewardRoutes.Group).RequireRateLimiting(RateLimits.PerDevice);
        group.MapPost("/" + RewardRoutes.Login, Login);
        group.MapPost("/" + RewardRoutes.LookAd, LookAd);
        // The names cross over: the Cash route runs Open, while CashTrigger below runs CashOut,
        // the one that takes a request for money.
        group.MapPost("/" + RewardRoutes.Cash, Open);
        group.MapPost("/" + RewardRoutes.GamePass, GamePass);
        group.MapPost("/" + RewardRoutes.TurnTableTrigger, Turntable);
        group.MapPost("/" + RewardRoutes.CashTrigger, CashOut);
        group.MapPost("/" + RewardRoutes.CashRecord, CashRecord);
        group.MapPost("/" + RewardRoutes.CashOrders, CashOrders);
        return app;
    }

    private static Task<Results<JsonHttpResult<LoginReply>, ProblemHttpResult>> Login(
        HttpContext http, RewardService rewards, IOptions<LimitsOptions> limits, CancellationToken ct) =>
        Answer<LoginRequest, LoginReply>(http, limits, request => rewards.LoginAsync(request.Key, request.Body, ct), ct);

    /// <summary>
    /// Only the key reaches the service, yet the body must still parse as a LookAdRequest or the
    /// reader answers 400 first.
    /// </summary>
    private static Task<Results<JsonHttpResult<LookAdReply>, ProblemHttpResult>> LookAd(
        HttpContext http, RewardService rewards, IOptions<LimitsOptions> limits, CancellationToken ct) =>
        Answer<LookAdRequest, LookAdReply>(http, limits, request => rewards.LookAdAsync(request.Key, ct), ct);

    /// <summary>
    /// EmptyRequest does not mean that the body is skipped: it goes through the same size limit and
    /// JSON parsing as on the other routes. OpenAsync may give null, hence AnswerOrNothing and the
    /// 204 in the result type.
    /// </summary>
    private static Task<Results<JsonHttpResult<CashReply>, NoContent, ProblemHttpResult>> Open(
        HttpContext http, RewardService rewards, IOptions<LimitsOptions> limits, CancellationToken ct) =>
        AnswerOrNothing<EmptyRequest, CashReply>(http, limits, request => rewards.OpenAsync(request.Key, ct), ct);

    /// <summary>
    /// The service gets the passedID alone, not the whole body as in Login and CashOut.
    /// </summary>
    private static Task<Results<JsonHttpResult<GamePassReply>, ProblemHttpResult>> GamePass(
        HttpContext http, RewardService rewards, IOptions<LimitsOptions> limits, CancellationToken ct) =>
        Answer<GamePassRequest, GamePassReply>(http, limits, request => rewards.GamePassAsync(request.Key, request.Body.passedID, ct), ct);

    private static Task<Results<JsonHttpResult<TurnTableTriggerReply>, ProblemHttpResult>> Turntable(
        HttpContext http, RewardService rewards, IOptions<LimitsOptions> limits, CancellationToken ct) =>
        Answer<EmptyRequest, TurnTableTriggerReply>(http, limits, request => rewards.TurntableAsync(request.Key, ct), ct);

    private static Task<Results<JsonHttpResult<CashTriggerReply>, ProblemHttpResult>> CashOut(
        HttpContext http, RewardService rewards, IOptions<LimitsOptions> limits, CancellationToken ct) =>
        Answer<CashTriggerRequest, CashTriggerReply>(http, limits, request => rewards.CashOutAsync(request.Key, request.Body, ct), ct);

    /// <summary>
    /// A null from CashRecordAsync becomes 204, unlike CashOrders below, which answers with a reply
    /// record each time it succeeds.
    /// </summary>
    private static Task<Results<JsonHttpResult<CashRecordReply>, NoContent, ProblemHttpResult>> CashRecord(
        HttpContext http, RewardService rewards, IOptions<LimitsOptions> limits, CancellationToken ct) =>
        AnswerOrNothing<EmptyRequest, CashRecordReply>(http, limits, request => rewards.CashRecordAsync(request.Key, ct), ct);

    private static Task<Results<JsonHttpResult<CashOrdersReply>, ProblemHttpResult>> CashOrders(
        HttpContext http, RewardService rewards, IOptions<LimitsOptions> limits, CancellationToken ct) =>
        Answer<EmptyRequest, CashOrdersReply>(http, limits, request => rewards.CashOrdersAsync(request.Key, ct), ct);

    // every route reads its request the same way; a refused request is answered with why
    private static async Task<Results<JsonHttpResult<TReply>, ProblemHttpResult>> Answer<TRequest, TReply>(
        HttpContext http, IOptions<LimitsOptions> limits, Func<RewardRequest<TRequest>, Task<TReply>> answer, CancellationToken ct)
        where TRequest : class
    {
        var request = await RewardRequestReader.ReadAsync<TRequest>(http, limits.Value.MaxRewardBodyBytes, ct);
        // This has to come before the lambda runs: a refused request carries a default key and a
        // null body, and a lambda such as GamePass would fail on reading request.Body.passedID.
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
        // The same reading and refusal as in Answer, so a change to either has to be made in both.
        var request = await RewardRequestReader.ReadAsync<TRequest>(http, limits.Value.MaxRewardBodyBytes, ct);
        if (request.Problem is { } problem)
        {
            return problem;
        }
        // The class constraint on TReply is what lets null stand for nothing to tell. A reply
        // whose fields are all zero is not null and is still sent as JSON.
        return await answer(request) is { } reply ? Reply(reply) : TypedResults.NoContent();
    }

    /// <summary>
    /// The options are passed explicitly because the framework's own JSON defaults would rename
    /// members to camel case, and the game expects the exact names. Both answer methods go through
    /// here, so the replies share one format.
    /// </summary>
    private static JsonHttpResult<T> Reply<T>(T record) => TypedResults.Json(record, ProtocolJson.Options);
}
