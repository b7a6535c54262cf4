namespace PacketTiles.Server.Policies;

/// <summary>Counts the requests this instance answered 429 since it started, whichever limit refused them.</summary>
internal sealed class RefusalCounter
{
    private long _refused;

    public long Refused => Interlocked.Read(ref _refused);

    /// <summary>Sits outside every limit, so it sees each refusal's status as it goes out.</summary>
    public static IApplicationBuilder UseRefusalCounter(IApplicationBuilder app) => app.Use(async (http, next) =>
    {
        await next(http);
        if (http.Response.StatusCode == StatusCodes.Status429TooManyRequests)
        {
            Interlocked.Increment(ref http.RequestServices.GetRequiredService<RefusalCounter>()._refused);
        }
    });
}
