/*
 * Hands exceptions straight to ErrorHandler.TryHandleAsync on a bare DefaultHttpContext, with no
 * server running, and reads the answer back from that context. Faults supplies the theory's rows,
 * each an exception with the status and the Retry-After value it must lead to. The separate fact
 * covers an exception the handler declines.
 */
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging.Abstractions;
using PacketTiles.Server.Economy;
using PacketTiles.Server.Hosting;
using PacketTiles.Server.Storage;

namespace PacketTiles.Server.Tests;

/// <summary>Which faults are the database's (503) and which are the request's own (its 4xx).</summary>
public sealed class ErrorHandlerTests
{
    // only the database's failures pass: asking again later may find a new primary, asking for more ids never will
    public static TheoryData<Exception, int, string?> Faults() => new()
    {
        { new BadHttpRequestException("Reading the request body timed out due to data arriving too slowly.", StatusCodes.Status408RequestTimeout), 408, null },
        { new BadHttpRequestException("Unexpected end of request content.", StatusCodes.Status400BadRequest), 400, null },
        { new StorageUnavailableException("the change was not stored", new TimeoutException()), 503, "2" },
        { new Npgsql.NpgsqlException("Exception while reading from stream", new IOException("connection reset")), 503, "2" },
        { new ChangeRefusedException("the database refused the change", new IOException("check violated")), 409, null },
        { new PlayerIdsExhaustedException(1L << 31), 503, null },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public async Task Each_fault_is_answered_with_its_own_status_and_only_the_databases_say_when_to_try_again(Exception fault, int expected, string? retryAfter)
    {
        var http = new DefaultHttpContext();
        Assert.True(await new ErrorHandler(NullLogger<ErrorHandler>.Instance).TryHandleAsync(http, fault, CancellationToken.None));
        Assert.Equal(expected, http.Response.StatusCode);
        // FirstOrDefault gives null when the header is absent, so the null rows assert that no
        // Retry-After was sent. The status alone does not decide it: exhausted player ids are a
        // 503 without the header, a lost database connection a 503 with "2".
        Assert.Equal(retryAfter, http.Response.Headers.RetryAfter.FirstOrDefault());
    }

    [Fact]
    public async Task A_fault_of_the_code_is_left_to_the_framework()
    {
        var http = new DefaultHttpContext();
        // False tells the framework's exception handling that nothing was answered here.
        Assert.False(await new ErrorHandler(NullLogger<ErrorHandler>.Instance).TryHandleAsync(http, new InvalidOperationException("a bug"), CancellationToken.None));
    }
}
