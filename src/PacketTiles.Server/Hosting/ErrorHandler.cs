using System.Text.Json.Serialization;
using Microsoft.AspNetCore.Diagnostics;
using PacketTiles.Server.Economy;
using PacketTiles.Server.Storage;

namespace PacketTiles.Server.Hosting;

/// <summary>
/// Faults as status codes: a change the database refused by its rules is 409, the database failing is 503 with an
/// unknown outcome (a commit may have reached the disk without its answer, so the change may or may not be kept),
/// player ids used up are 503 and logged as critical, a malformed request the framework refused keeps its 4xx,
/// a client gone away is only logged. A database that fails is most often one failing over: its 503 says when to try
/// again.
/// </summary>
internal sealed class ErrorHandler(ILogger<ErrorHandler> log) : IExceptionHandler
{
    private const string UnknownOutcome =
        "the change asked for may or may not have been kept; the next login and the cash record show what was";

    /// <summary>Seconds a client waits before it asks again; a failover takes about ten.</summary>
    internal const int RetryAfterSeconds = 2;

    public async ValueTask<bool> TryHandleAsync(HttpContext http, Exception exception, CancellationToken ct)
    {
        if (exception is OperationCanceledException && http.RequestAborted.IsCancellationRequested)
        {
            return true;
        }
        // the refusal and the request's own faults first: both may hold an IOException or DbException within
        ErrorReply? reply = exception switch
        {
            BadHttpRequestException bad => new(bad.StatusCode, "bad request"),
            ChangeRefusedException => new(StatusCodes.Status409Conflict, "the change was refused"),
            PlayerIdsExhaustedException => new(StatusCodes.Status503ServiceUnavailable, "no new player can be made"),
            _ when StorageUnavailableException.IsStorageFault(exception) =>
                new(StatusCodes.Status503ServiceUnavailable, "storage unavailable", "unknown", UnknownOutcome),
            _ => null,
        };
        if (reply is null)
        {
            return false;
        }
        switch (exception)
        {
            case PlayerIdsExhaustedException:
                log.LogCritical("{Error}", exception.Message);
                break;
            case ChangeRefusedException:
                log.LogWarning("change refused for {Path}: {Error}", http.Request.Path, exception.InnerException?.Message);
                break;
            case not BadHttpRequestException:
                log.LogWarning("storage unavailable for {Path}: {Error}", http.Request.Path, exception.Message);
                break;
        }
        http.Response.StatusCode = reply.status;
        if (reply.outcome is not null)
        {
            http.Response.Headers.RetryAfter = RetryAfterSeconds.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        await http.Response.WriteAsJsonAsync(reply, ct);
        return true;
    }

    /// <summary>The body of a fault's answer; <paramref name="outcome"/> is "unknown" where a change may or may not have been kept.</summary>
    internal sealed record ErrorReply(
        int status,
        string title,
        [property: JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)] string? outcome = null,
        [property: JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)] string? detail = null);
}
