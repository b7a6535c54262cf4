using Microsoft.AspNetCore.Diagnostics;
using PacketTiles.Server.Economy;
using PacketTiles.Server.Storage;

namespace PacketTiles.Server.Hosting;

/// <summary>
/// Faults as status codes: a change the database refused by its rules is 409, the database unreachable is 503
/// (the change was rolled back), player ids used up are 503 and logged as critical, a malformed request the
/// framework refused keeps its 4xx, a client gone away is only logged.
/// </summary>
internal sealed class ErrorHandler(ILogger<ErrorHandler> log) : IExceptionHandler
{
    public async ValueTask<bool> TryHandleAsync(HttpContext http, Exception exception, CancellationToken ct)
    {
        if (exception is OperationCanceledException && http.RequestAborted.IsCancellationRequested)
        {
            return true;
        }
        // the refusal and the request's own faults first: both may hold an IOException or DbException within
        (int Status, string Title)? answer = exception switch
        {
            BadHttpRequestException bad => (bad.StatusCode, "bad request"),
            ChangeRefusedException => (StatusCodes.Status409Conflict, "the change was refused"),
            PlayerIdsExhaustedException => (StatusCodes.Status503ServiceUnavailable, "no new player can be made"),
            _ when StorageUnavailableException.IsStorageFault(exception) => (StatusCodes.Status503ServiceUnavailable, "storage unavailable"),
            _ => null,
        };
        if (answer is null)
        {
            return false;
        }
        var (status, title) = answer.Value;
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
        http.Response.StatusCode = status;
        await http.Response.WriteAsJsonAsync(new { status, title }, ct);
        return true;
    }
}
