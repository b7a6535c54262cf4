using Dapper;
using Microsoft.AspNetCore.Http.HttpResults;
using PacketTiles.Server.Storage;

namespace PacketTiles.Server.Endpoints;

/// <summary>GET /health: 200 when the database answers, 503 when it does not or the store has stopped for good.</summary>
internal static class HealthEndpoints
{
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
            await connection.ExecuteScalarAsync<int>(new CommandDefinition("SELECT 1", cancellationToken: ct));
            return TypedResults.Ok(new HealthReply("ok", store.Kind));
        }
        catch (Exception ex) when (StorageUnavailableException.IsStorageFault(ex))
        {
            return TypedResults.Problem("the database does not answer", statusCode: StatusCodes.Status503ServiceUnavailable);
        }
    }
}
