using Microsoft.AspNetCore.Diagnostics;
using PacketTiles.Server.Storage;

namespace PacketTiles.Server.Hosting;

/// <summary>
/// Faults as status codes: the database unreachable is 503 (the change was rolled back), a malformed
/// request the framework refused keeps its 4xx, a client gone away is only logged.
/// </summary>
internal sealed class ErrorHandler(ILogger<ErrorHandler> log) : IExceptionHandler
{
    public async ValueTask<bool> TryHandleAsync(HttpContext http, Exception exception, CancellationToken ct)
    {
        int status;
        // before the storage test: a refused request body is an IOException too, but the database is not at fault
        if (exception is BadHttpRequestException bad)
        {
            status = bad.StatusCode;
        }
        else if (exception is Economy.PlayerIdsExhaustedException)
        {
            status = StatusCodes.Status503ServiceUnavailable;
            log.LogCritical("{Error}", exception.Message);
        }
        else if (StorageUnavailableException.IsStorageFault(exception))
        {
            status = StatusCodes.Status503ServiceUnavailable;
            log.LogWarning("storage unavailable for {Path}: {Error}", http.Request.Path, exception.Message);
        }
        else if (exception is OperationCanceledException && http.RequestAborted.IsCancellationRequested)
        {
            return true;
        }
        else
        {
            return false;
        }
        http.Response.StatusCode = status;
        await http.Response.WriteAsJsonAsync(new { status, title = Title(status, exception) }, ct);
        return true;
    }

    private static string Title(int status, Exception exception) => exception switch
    {
        Economy.PlayerIdsExhaustedException => "no new player can be made",
        _ when status == StatusCodes.Status503ServiceUnavailable => "storage unavailable",
        _ => "bad request",
    };
}
