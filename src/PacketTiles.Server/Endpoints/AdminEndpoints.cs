/*
 * Builds the /admin route group and puts one filter in front of it, which the document and economy
 * routes share because they are mapped onto the same group. The filter asks AdminThrottle whether
 * the caller is blocked, then compares the token, and only then runs a handler. A wrong token is
 * counted against the caller and answered with 401, or with 429 once the allowance is spent. The
 * handlers turn the outcomes of AdminService into status codes and pass Actors.AdminApi with each
 * change they ask for.
 */
using System.Net.Http.Headers;
using System.Security.Cryptography;
using System.Text;
using Microsoft.AspNetCore.Http.HttpResults;
using PacketTiles.Server.Economy;
using PacketTiles.Server.Policies;

namespace PacketTiles.Server.Endpoints;

/// <summary>
/// The admin API under /admin, behind "Authorization: Bearer {Security:AdminToken}" (the scheme in any case).
/// It is mapped only when a token is configured; there is no built-in token. Wrong tokens are throttled per address.
/// </summary>
internal static class AdminEndpoints
{
    public const string BasePath = "/admin";

    public static IEndpointRouteBuilder MapAdmin(this IEndpointRouteBuilder app, string? token)
    {
        // A null, empty or blank token maps nothing, so the routes do not exist, rather than exist
        // without a guard.
        if (string.IsNullOrWhiteSpace(token))
        {
            return app;
        }
        // Encoded once at startup and captured by the filter, so a changed token takes effect only
        // when the routes are mapped again.
        var expected = Encoding.UTF8.GetBytes(token);
        var group = app.MapGroup(BasePath).AddEndpointFilter(async (context, next) =>
        {
            var http = context.HttpContext;
            var throttle = http.RequestServices.GetRequiredService<AdminThrottle>();
            // This comes before the token check, so a blocked caller gets 429 even with the right
            // token.
            if (throttle.IsBlocked(http))
            {
                return TypedResults.StatusCode(StatusCodes.Status429TooManyRequests);
            }
            if (Authorized(http.Request, expected))
            {
                // The right token uses up none of the failure allowance.
                return await next(context);
            }
            // the wrong token takes its permit itself: guesses sent together get at most the allowance of 401s
            return throttle.TryCountFailure(http)
                ? TypedResults.Unauthorized()
                : TypedResults.StatusCode(StatusCodes.Status429TooManyRequests);
        });
        // Routes mapped on the group, not on app, pass through the filter; a new admin route has
        // to be added here or in one of the two methods called below.
        group.MapGet("/cashouts", ListCashOuts);
        group.MapPost("/cashouts/{uuid}/approve", Approve);
        group.MapPost("/cashouts/{uuid}/reject", Reject);
        group.MapPost("/cashouts/{uuid}/paid", MarkPaid);
        group.MapGet("/players/{id:long}", PlayerById);
        group.MapGet("/players", PlayerByDevice);
        group.MapPost("/players/{id:long}/payee/unbind", UnbindPayee);
        group.MapAdminDocuments();
        group.MapAdminEconomy();
        return app;
    }

    private static bool Authorized(HttpRequest request, byte[] expected)
    {
        // A missing header reads as an empty string, which does not parse. "bearer abc" passes on
        // with the token "abc"; "Bearer" alone has a null parameter and is refused.
        if (!AuthenticationHeaderValue.TryParse(request.Headers.Authorization.ToString(), out var header)
            || !string.Equals(header.Scheme, "Bearer", StringComparison.OrdinalIgnoreCase)
            || header.Parameter is not { } token)
        {
            return false;
        }
        // For arrays of equal length the time taken does not depend on where they differ, which an
        // ordinary comparison would reveal; arrays of different length are unequal.
        return CryptographicOperations.FixedTimeEquals(Encoding.UTF8.GetBytes(token.Trim()), expected);
    }

    /// <summary>
    /// Without a status the orders waiting for review are listed. The limit is clamped, not
    /// refused: 0 becomes 1 and 5000 becomes 1000.
    /// </summary>
    private static async Task<Ok<IReadOnlyList<AdminOrder>>> ListCashOuts(AdminService admin, CancellationToken ct,
        string? status = null, int limit = 100) =>
        TypedResults.Ok(await admin.ListOrdersAsync(status ?? CashOuts.PendingReview, Math.Clamp(limit, 1, 1000), ct));

    private static Task<Results<Ok<AdminOrder>, NotFound, Conflict>> Approve(string uuid, AdminService admin, CancellationToken ct) =>
        ReviewAsync(uuid, approve: true, admin, ct);

    private static Task<Results<Ok<AdminOrder>, NotFound, Conflict>> Reject(string uuid, AdminService admin, CancellationToken ct) =>
        ReviewAsync(uuid, approve: false, admin, ct);

    private static async Task<Results<Ok<AdminOrder>, NotFound, Conflict>> ReviewAsync(string uuid, bool approve, AdminService admin, CancellationToken ct)
    {
        // The order is read only when the outcome is Done, and the "!" below relies on ReviewAsync
        // giving one then. Outcomes other than Done and NotFound become 409.
        var (outcome, order) = await admin.ReviewAsync(uuid, approve, Actors.AdminApi, ct);
        return outcome switch
        {
            ReviewOutcome.Done => TypedResults.Ok(order!),
            ReviewOutcome.NotFound => TypedResults.NotFound(),
            _ => TypedResults.Conflict(),
        };
    }

    /// <summary>An approved order paid out (?reference= the payout's): 204 once, 409 for an order not approved or already paid.</summary>
    private static async Task<Results<NoContent, BadRequest, NotFound, Conflict>> MarkPaid(string uuid, AdminService admin, CancellationToken ct,
        string? reference = null)
    {
        // Trimmed before the checks, so a reference of spaces counts as empty, the length is that
        // of the trimmed text, and the trimmed text is what gets stored with the payment.
        reference = reference?.Trim();
        if (string.IsNullOrEmpty(reference) || reference.Length > AdminService.MaxPayoutReferenceLength)
        {
            return TypedResults.BadRequest();
        }
        return await admin.MarkPaidAsync(uuid, reference, Actors.AdminApi, ct) switch
        {
            ReviewOutcome.Done => TypedResults.NoContent(),
            ReviewOutcome.NotFound => TypedResults.NotFound(),
            _ => TypedResults.Conflict(),
        };
    }

    private static async Task<Results<Ok<AdminPlayer>, NotFound>> PlayerById(long id, AdminService admin, CancellationToken ct) =>
        await admin.FindPlayerAsync(id, null, null, ct) is { } player ? TypedResults.Ok(player) : TypedResults.NotFound();

    /// <summary>
    /// The order matters: the player is looked up after the unbinding, so the reply shows the state
    /// that follows it. When UnbindPayeeAsync gives false the lookup is skipped and the answer is
    /// 404.
    /// </summary>
    private static async Task<Results<Ok<AdminPlayer>, NotFound>> UnbindPayee(long id, AdminService admin, CancellationToken ct) =>
        await admin.UnbindPayeeAsync(id, Actors.AdminApi, ct) && await admin.FindPlayerAsync(id, null, null, ct) is { } player
            ? TypedResults.Ok(player)
            : TypedResults.NotFound();

    private static async Task<Results<Ok<AdminPlayer>, NotFound, BadRequest>> PlayerByDevice(AdminService admin, CancellationToken ct,
        string? package = null, string? udid = null)
    {
        // A device is named by both values together, so one without the other is a 400, not a 404.
        // FindPlayerAsync gets a null id here, and nulls for these two when the search is by id.
        if (string.IsNullOrEmpty(package) || string.IsNullOrEmpty(udid))
        {
            return TypedResults.BadRequest();
        }
        return await admin.FindPlayerAsync(null, package, udid, ct) is { } player ? TypedResults.Ok(player) : TypedResults.NotFound();
    }
}
