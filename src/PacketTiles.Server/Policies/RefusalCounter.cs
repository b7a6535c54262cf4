using PacketTiles.Server.Metrics;

namespace PacketTiles.Server.Policies;

/// <summary>Counts the requests this instance answered 429 since it started, whichever limit refused them.</summary>
internal static class RefusalCounter
{
    /// <summary>Sits outside every limit, so it sees each refusal's status as it goes out.</summary>
    public static IApplicationBuilder UseRefusalCounter(IApplicationBuilder app)
    {
        var metrics = app.ApplicationServices.GetRequiredService<RequestMetrics>();
        return app.Use(async (http, next) =>
        {
            await next(http);
            if (http.Response.StatusCode == StatusCodes.Status429TooManyRequests)
            {
                metrics.Refuse();
            }
        });
    }
}
