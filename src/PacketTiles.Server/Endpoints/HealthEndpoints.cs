using Dapper;
using Microsoft.AspNetCore.Http.HttpResults;
using PacketTiles.Server.Storage;

namespace PacketTiles.Server.Endpoints;

/// <summary>
/// GET /health: 200 when the database answers and takes changes, 503 "database unavailable" when it does not (no
/// primary: a failover under way), or when the store has stopped for good. A load balancer takes the instance out
/// while it answers 503 and puts it back once it answers 200.
/// </summary>
internal static class HealthEndpoints
{
    private const string Unavailable = "database unavailable";

    public static IEndpointRouteBuilder MapHealth(this IEndpointRouteBuilder app)
    {
        app.MapGet("/health", Health);
        return app;
    }

    internal sealed record HealthReply(string status, string storage);

    private static async Task<Results<Ok<HealthReply>, ProblemHttpResult>> Health(IStore store, CancellationToken ct)
    {
        if (store.Stopped.IsCompleted)
        {
            return TypedResults.Problem(detail: await store.Stopped, title: "storage stopped: the server must restart",
                statusCode: StatusCodes.Status503ServiceUnavailable);
        }
        try
        {
            await using var connection = await store.OpenReadAsync(ct);
            if (!await connection.ExecuteScalarAsync<bool>(new CommandDefinition(store.TakesChangesQuery, cancellationToken: ct)))
            {
                return TypedResults.Problem("the database reached takes no changes (a standby)", title: Unavailable,
                    statusCode: StatusCodes.Status503ServiceUnavailable);
            }
            return TypedResults.Ok(new HealthReply("ok", store.Kind));
        }
        catch (Exception ex) when (StorageUnavailableException.IsStorageFault(ex))
        {
            return TypedResults.Problem("the database does not answer", title: Unavailable, statusCode: StatusCodes.Status503ServiceUnavailable);
        }
    }
}
