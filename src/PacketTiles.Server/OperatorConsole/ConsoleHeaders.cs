namespace PacketTiles.Server.OperatorConsole;

/// <summary>
/// Headers of every console response: a strict Content-Security-Policy (the pages run no script and load only
/// the console's own stylesheet and font), no framing, no caching of pages that show orders, no referrer.
/// </summary>
internal static class ConsoleHeaders
{
    public const string Policy =
        "default-src 'none'; style-src 'self'; font-src 'self'; img-src 'self'; form-action 'self'; frame-ancestors 'none'; base-uri 'none'";

    public static IApplicationBuilder UseConsoleHeaders(this IApplicationBuilder app) => app.Use(async (http, next) =>
    {
        if (http.Request.Path.StartsWithSegments(ConsoleSession.BasePath))
        {
            var headers = http.Response.Headers;
            headers.ContentSecurityPolicy = Policy;
            headers.XContentTypeOptions = "nosniff";
            headers.XFrameOptions = "DENY";
            headers["Referrer-Policy"] = "no-referrer";
            // as the anti-forgery tokens want it, so that they need not override it
            headers.CacheControl = "no-cache, no-store";
            headers.Pragma = "no-cache";
        }
        await next(http);
    });
}
